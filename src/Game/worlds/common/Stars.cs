using System.Collections;
using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Rendering;

/// <summary>
/// A pool of star pictures: every <see cref="timeBetweenSpawn"/> seconds the oldest star jumps to a
/// random place of the rectangle between <see cref="minValues"/> and <see cref="maxValues"/>. The stars
/// start transparent and fade in and out together.
/// </summary>
public class Stars : Component
{
    /// <summary>Alpha gained or lost per second of a fade.</summary>
    public const float FadeSpeed = 0.5f;

    public Template? star;
    public int maxCount;
    public Vector2 maxValues;
    public Vector2 minValues;

    [NonSerialized]
    public int indexCounter;

    [NonSerialized]
    public float timeCounter;

    [NonSerialized]
    public StarsStruct[] stars = new StarsStruct[10];

    public float timeBetweenSpawn;

    protected override void OnStart()
    {
        if (star == null || maxCount <= 0)
        {
            Log.Warning("Stars on " + Node.Name + (star == null ? " has no star template." : " has a pool of no stars."));
            stars = [];
            return;
        }

        stars = new StarsStruct[maxCount];
        for (int i = 0; i < maxCount; i++)
        {
            SceneNode copy = World.Instantiate(star, Node, Vector3.Zero, Quaternion.Identity);
            copy.Position = Vector3.Zero;
            copy.SetActive(false);
            SpriteRenderer? renderer = copy.GetComponent<SpriteRenderer>();
            if (renderer != null)
            {
                renderer.Color = renderer.Color with { A = 0f };
            }

            stars[i] = new StarsStruct(copy, copy, renderer);
        }
    }

    protected override void OnUpdate()
    {
        if (timeCounter <= timeBetweenSpawn)
        {
            timeCounter += FrameTime.Delta;
            return;
        }

        if (stars.Length == 0)
        {
            return;
        }

        indexCounter %= stars.Length;
        SceneNode? placed = stars[indexCounter].gameObject;
        if (placed != null)
        {
            placed.SetActive(false);
            placed.Position = new Vector3(
                World.Random.Range(minValues.X, maxValues.X),
                World.Random.Range(minValues.Y, maxValues.Y),
                Node.Position.Z);
            placed.LocalScale = Vector3.One;
            placed.SetActive(true);
        }

        indexCounter = (indexCounter + 1) % stars.Length;
        timeCounter = 0f;
    }

    public void FadeInStars() => StartRoutine(Fade(0f, FadeSpeed));

    public void FadeOutStars() => StartRoutine(Fade(1f, -FadeSpeed));

    /// <summary>Every star takes the alpha each frame, from <paramref name="from"/> until it passes the far end.</summary>
    private IEnumerator Fade(float from, float speed)
    {
        yield return null;
        float alpha = from;
        while (speed > 0f ? alpha <= 1f : alpha >= 0f)
        {
            foreach (StarsStruct entry in stars)
            {
                if (entry.spriteRenderer != null)
                {
                    entry.spriteRenderer.Color = entry.spriteRenderer.Color with { A = alpha };
                }
            }

            alpha += speed * FrameTime.Delta;
            yield return null;
        }
    }

    /// <summary>One star of the pool: its node, its transform (the same node here) and its picture.</summary>
    public struct StarsStruct(SceneNode? gameObject, SceneNode? transform, SpriteRenderer? spriteRenderer)
    {
        public SceneNode? gameObject = gameObject;
        public SceneNode? transform = transform;
        public SpriteRenderer? spriteRenderer = spriteRenderer;
    }
}
