using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using Core;
using Library;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine;

/// <summary>
/// A belt whose moving row (<see cref="contents"/>) carries what is let go on it; what passes either
/// end falls off and settles where it lands. Riders cannot be picked while they ride; characters and
/// chairs stand on the belt as on a table.
/// </summary>
public class IOConveyorBelt : IObject
{
    public const float DRAG_THRESHOLD = 0.5f;
    public const float StepPerFrame = 0.05f;
    public const float EndMargin = 0.2f;

    /// <summary>How far above the belt's bottom a rider falling off the far end lands.</summary>
    public const float FarEndLandingHeight = 0.3f;

    public const string SlideClipPath = "Audio/escalator";
    public const string RunningState = "anim1";
    public const string StoppedState = "anim0";

    /// <summary>How far the row may drift before it is brought back (its riders kept where they are).</summary>
    public const float WrapDistance = 64f;

    public float level;
    public SceneNode? contents;
    public SceneNode? iEScannerGO;
    public Animator? anim;

    [NonSerialized]
    public Animator? beltAnim;

    public Animator? lightAnim;

    [NonSerialized]
    public List<IObject> list = [];

    [NonSerialized]
    public int dragPointerId = EMPTY;

    [NonSerialized]
    public Vector2 dragOffset;

    [NonSerialized]
    public Vector2 dragStart;

    [NonSerialized]
    public Vector2 lastTouch;

    [NonSerialized]
    public IObject? dragObject;

    [NonSerialized]
    public float minBottom;

    public bool isOn;

    [NonSerialized]
    public IEMovingConveyorBelt? movingBelt;

    [NonSerialized]
    public AudioClip? slideClip;

    [NonSerialized]
    public IEScanner? scanner;

    [NonSerialized]
    private LerpFunction? placeOnBelt;

    [NonSerialized]
    private LerpFunction? asTable;

    [NonSerialized]
    private LerpFunction? fallOff;

    public override void Init()
    {
        id = ID.CONVEYOR_BELT;
        beltAnim = GetComponent<Animator>();
        minBottom = Bottom;
        placeOnBelt = LerpFunction.GetLerpFunction(Easing.Linear, 0.1f, null);
        asTable = LerpFunction.GetLerpFunction(Easing.EaseOutBounce, 0.03f, null);
        fallOff = LerpFunction.GetLerpFunction(Easing.EaseOutBounce, 0.05f, null);
        fallOff.OnFinish = OnLanded;
        if (contents == null)
        {
            Log.Warning("Conveyor belt '" + Name + "' has no moving row; it carries nothing.");
        }
        else
        {
            contents.LocalPosition = new Vector3(0f, 0f, -0.01f);
            list = contents.GetComponentsInChildren<IObject>(includeInactive: false);
        }

        movingBelt = GetComponentInChildren<IEMovingConveyorBelt>(includeInactive: true);
        foreach (IObject rider in list.ToArray())
        {
            AddIObject(rider);
        }

        level += Top;
        slideClip = World.Resources.Load<AudioClip>(SlideClipPath);
        if (iEScannerGO != null)
        {
            scanner = iEScannerGO.GetComponent<IEScanner>();
        }
    }

    /// <summary>Puts <paramref name="iObject"/> on the moving row, out of reach of fingers, and starts the machine.</summary>
    public void AddIObject(IObject iObject)
    {
        ArgumentNullException.ThrowIfNull(iObject);
        if (contents == null)
        {
            return;
        }

        StartMachineFor(iObject);
        PlayAll(RunningState);
        iObject.SetParent(this, contents);
        Vector3 local = iObject.LocalPosition;
        iObject.LocalPosition = new Vector3(local.X, local.Y, 0f);
        iObject.TouchCollider.Enabled = false;
        if (!list.Contains(iObject))
        {
            list.Add(iObject);
        }
    }

    /// <summary>Takes <paramref name="iObject"/> off the row, back under the scene, pickable again.</summary>
    public void RemoveIObject(IObject iObject)
    {
        ArgumentNullException.ThrowIfNull(iObject);
        iObject.SetParent(null, null);
        Leave(iObject);
    }

    /// <summary>Characters and chairs stand on the belt; anything else rides it.</summary>
    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (interactee.id == ID.CHARACTER || interactee.id == ID.CHAIR)
        {
            return HandleAsTable(interactee);
        }

        if (contents == null)
        {
            return false;
        }

        StartMachineFor(interactee);
        AddIObject(interactee);
        interactee.MoveTo(interactee.PositionAfterSettingBottom(level), placeOnBelt, isLocal: false);
        return true;
    }

    /// <summary>Stands the object on the belt's bottom line, without carrying it; refused from below that line.</summary>
    public bool HandleAsTable(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (!(interactee.Bottom > minBottom))
        {
            return false;
        }

        interactee.MoveTo(interactee.PositionAfterSettingBottom(minBottom), asTable, isLocal: false);
        return true;
    }

    public override void IUpdate()
    {
        if (isOn)
        {
            MoveBelt(StepPerFrame);
        }
    }

    public void MoveBelt(float dx)
    {
        if (contents == null)
        {
            return;
        }

        Vector3 row = contents.Position;
        contents.Position = new Vector3(row.X + dx, row.Y, row.Z);
        if (movingBelt != null)
        {
            movingBelt.Move(dx);
        }

        BeltMoved();
        KeepRowNear();
    }

    /// <summary>Riders taken away leave the list; riders past either end fall off it.</summary>
    public void BeltMoved()
    {
        float left = Left - EndMargin;
        float right = Right + EndMargin;
        for (int i = 0; i < list.Count; i++)
        {
            IObject rider = list[i];
            if (rider == null || !ReferenceEquals(rider.parent, this))
            {
                Leave(rider);
                i--;
                continue;
            }

            bool offLeft = rider.Right < left;
            if (!offLeft && !(rider.Left > right))
            {
                continue;
            }

            RemoveIObject(rider);
            i--;
            if (!offLeft && FallsIntoTheAir())
            {
                // Past the far end there is no floor where it would drop to: let go there, it comes down
                // to what is below in one fall rather than stop in the air first.
                rider.Land();
                continue;
            }

            Vector3 target = rider.PositionAfterSettingBottom(offLeft ? level : Bottom + FarEndLandingHeight);
            target.Z = Node.Position.Z + (offLeft ? -0.1f : 0.1f);
            rider.MoveTo(target, fallOff, isLocal: false);
        }
    }

    /// <summary>Whether the line a rider falls to past the far end lies above the floor, in front of the wall.</summary>
    private bool FallsIntoTheAir() =>
        iSystem != null && iSystem.mainGround != null && Bottom + FarEndLandingHeight > iSystem.mainGround.Top + 0.01f;

    /// <summary>A rider that fell off settles wherever it came down.</summary>
    public static void OnLanded(IObject iObject)
    {
        ArgumentNullException.ThrowIfNull(iObject);
        iObject.Land();
    }

    /// <summary>The first rider whose box holds <paramref name="point"/>.</summary>
    public IObject? GetDragObject(Vector2 point)
    {
        foreach (IObject rider in list)
        {
            if (rider != null && rider.IsOverlapPoint(point))
            {
                return rider;
            }
        }

        return null;
    }

    /// <summary>A rider taken away by anything but the belt gets its touch back at once.</summary>
    public override void OnChildRemoved(IEntity child)
    {
        if (child is IObject rider && list.Contains(rider))
        {
            rider.TouchCollider.Enabled = true;
        }
    }

    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => null;

    public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => null;

    /// <summary>The belt's riders, as its held records: they come back onto the row where they were.</summary>
    public override JsonNode? ToJSON(JsonNode? node)
    {
        return HeldRecords.Write(this, base.ToJSON(node), contents);
    }

    /// <summary>The saved riders replace the ones made from templates that the belt holds now.</summary>
    public override void FromJSON(JsonNode? node)
    {
        base.FromJSON(node);
        if (!HeldRecords.Holds(node))
        {
            return;
        }

        foreach (IObject rider in list.ToArray())
        {
            if (rider != null && !string.IsNullOrEmpty(rider.prefabGuid))
            {
                RemoveIObject(rider);
                rider.SetISystem(null);
                World.Destroy(rider.Node);
            }
        }

        foreach ((IObject? made, JsonNode? record) in HeldRecords.Rebuild(this, node))
        {
            if (made != null)
            {
                AddIObject(made);
                made.FromJSON(record);
            }
        }
    }

    /// <summary>A rider that left (taken away or fallen off): pickable again, and the machine stops with the last one.</summary>
    private void Leave(IObject? rider)
    {
        if (rider != null)
        {
            rider.TouchCollider.Enabled = true;
        }

        if (list.Count == 1 && ReferenceEquals(list[0], rider))
        {
            if (anim != null)
            {
                anim.SetBool("on", false);
                anim.SetTrigger("off");
            }

            PlayAll(StoppedState);
        }

        list.Remove(rider!);
    }

    private void StartMachineFor(IObject iObject)
    {
        if (anim != null && Node.Position.X >= iObject.Position.X)
        {
            anim.SetBool("on", true);
        }
    }

    private void PlayAll(string state)
    {
        if (beltAnim != null)
        {
            beltAnim.Play(state);
        }

        if (lightAnim != null)
        {
            lightAnim.Play(state);
        }
    }

    /// <summary>
    /// The row moves one way for as long as the belt runs: far out, positions lose precision and the
    /// riders jitter. It is brought back once no rider is still moving onto it, each child kept where it is.
    /// </summary>
    private void KeepRowNear()
    {
        Vector3 local = contents!.LocalPosition;
        if (MathF.Abs(local.X) < WrapDistance)
        {
            return;
        }

        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].moveCoroutine is not null)
            {
                return;
            }
        }

        Vector3 before = contents.Position;
        contents.LocalPosition = new Vector3(0f, local.Y, local.Z);
        Vector3 shift = before - contents.Position;
        IReadOnlyList<SceneNode> children = contents.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].Position += shift;
        }
    }
}
