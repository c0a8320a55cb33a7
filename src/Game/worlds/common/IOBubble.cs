using System.Collections;
using System.Numerics;
using Core;
using PlayIsles.Engine;

/// <summary>
/// A soap bubble that drifts up and sideways, growing a little, and pops when tapped or when its
/// life of one to fifteen seconds is over.
/// </summary>
public class IOBubble : IOSimpleTap
{
    public const float MinLife = 1f;
    public const float MaxLife = 15f;
    public const float PopSeconds = 0.2f;

    public float posX;
    public float posY;
    public float posZ;
    public float startTime;
    public Vector3 bubblePosition;
    public Vector3 tempPosition;

    [NonSerialized]
    private bool popped;

    public bool IsPopped => popped;

    public override void Init()
    {
        base.Init();
        Vector3 position = Node.Position;
        posX = position.X;
        posY = position.Y;
        posZ = position.Z;
        bubblePosition = position;
        tempPosition = position;
        startTime = FrameTime.Time;
        StartRoutine(FloatBubbleX());
        StartRoutine(AutoDestroyBubble(World.Random.Range(MinLife, MaxLife)));
    }

    /// <summary>A steady drift of 0.08 of a small random step each frame, the bubble swelling as it goes.</summary>
    public IEnumerator FloatBubbleX()
    {
        Node.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
        Vector3 drift = new(World.Random.Range(-0.3f, 0.3f), World.Random.Range(0.2f, 0.3f), 0f);
        float t = 0f;
        while (t <= 1f)
        {
            yield return Wait.EndOfFrame;
            Vector3 current = Node.Position;
            Position = Vector3.Lerp(current, current + drift, 0.08f);
            t += FrameTime.Delta * 0.02f;
            Vector3 scale = Node.LocalScale;
            Node.LocalScale = new Vector3(scale.X + 0.001f, scale.Y + 0.001f, scale.Z);
        }
    }

    public IEnumerator AutoDestroyBubble(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Pop(withSound: false);
    }

    /// <summary>A tap pops the bubble with its sound; a second tap on a popping bubble is still its own and does nothing more.</summary>
    public override bool OnTap(Vector2 worldPos, int pointerId)
    {
        Pop(withSound: true);
        return true;
    }

    /// <summary>A bubble that has burst is gone, though its picture lingers a moment: it is not written, so it never comes back burst.</summary>
    public override System.Text.Json.Nodes.JsonNode? ToJSON(System.Text.Json.Nodes.JsonNode? node) => popped ? null : base.ToJSON(node);

    private void Pop(bool withSound)
    {
        if (popped)
        {
            return;
        }

        popped = true;
        currentState += 1;
        UpdateState();
        if (withSound)
        {
            TapTapSound();
        }

        World.Destroy(Node, PopSeconds);
    }
}
