using System.Numerics;
using Core;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Rendering;

namespace BrackwellCastle.Object
{
    /// <summary>
    /// A hand shower on a hose: the hose is a centripetal Catmull-Rom curve through its control points,
    /// drawn as a line, whose last three points keep beside the shower, on its side away from the
    /// middle of the room. Held, the shower turns a quarter to the right.
    /// </summary>
    public class IOShower_Brackwell : IOSObject_Brackwell
    {
        /// <summary>The control points the curve needs: the tail's three, and the four before them.</summary>
        public const int RequiredPoints = 7;

        public const float HeldTurnDegrees = -90f;
        public const float HoseZ = -2f;

        /// <summary>The hose's control points, the last three following the shower.</summary>
        public List<SceneNode> points = [];

        [NonSerialized]
        public List<Vector2> newPoints = [];

        /// <summary>Curve points per segment.</summary>
        public float amountOfPoints = 10f;

        /// <summary>How far beside the shower the tail's control points keep.</summary>
        public float point = 1f;

        [NonSerialized]
        public int c;

        [NonSerialized]
        public int n;

        public Template? linePrefab;

        [NonSerialized]
        public LineRenderer? lineObject;

        /// <summary>The curve's parameter exponent: 0.5 is the centripetal curve, which never loops or cusps.</summary>
        public float alpha = 0.5f;

        [NonSerialized]
        private bool hoseDirty;

        [NonSerialized]
        private Vector3 drawnAt;

        // How far above the shower each of the tail's points stands: set by the scene, kept while held and turned.
        [NonSerialized]
        private readonly float[] tailRise = new float[3];

        public override void Init()
        {
            base.Init();
            id = ID.SIMPLE;
            onReleaseFilter.AddInteractors(ID.SHOWERHANDLE);
            if (!HasHose())
            {
                Log.Warning("Shower '" + Name + "' has " + points.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)
                    + " hose points, not the " + RequiredPoints.ToString(System.Globalization.CultureInfo.InvariantCulture) + " a hose needs: it has no hose.");
                return;
            }

            if (linePrefab == null)
            {
                Log.Warning("Shower '" + Name + "' has no line to draw its hose with: it has no hose.");
                return;
            }

            SceneNode line = World.Instantiate(linePrefab, null, new Vector3(0f, 0f, -3f), Quaternion.Identity);
            lineObject = line.GetComponentInChildren<LineRenderer>(includeInactive: true);
            if (lineObject == null)
            {
                Log.Warning("Shower '" + Name + "': its hose template draws no line: it has no hose.");
                return;
            }

            for (int i = 0; i < tailRise.Length; i++)
            {
                tailRise[i] = points[RequiredPoints - 3 + i].Position.Y - Node.Position.Y;
            }

            FollowShower();
            CatmulRom();
            c = 0;
            foreach (Vector2 curvePoint in newPoints)
            {
                lineObject.PositionCount = c + 1;
                lineObject.SetPosition(c, new Vector3(curvePoint, HoseZ));
                c += 1;
            }

            drawnAt = Node.Position;
        }

        public override void OnSelected()
        {
            base.OnSelected();
            Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, HeldTurnDegrees * MathF.PI / 180f);
        }

        public override void OnReleased()
        {
            Node.Rotation = Quaternion.Identity;
            base.OnReleased();
        }

        /// <summary>Every move redraws the hose once the frame's moves are done.</summary>
        public override void OnMoved(Vector2 moveVector)
        {
            base.OnMoved(moveVector);
            hoseDirty = true;
        }

        /// <summary>|p1 − p0| raised to <see cref="alpha"/>, plus <paramref name="t"/>: the knot after <paramref name="t"/>.</summary>
        public float GetT(float t, Vector2 p0, Vector2 p1) => MathF.Pow(Vector2.Distance(p0, p1), alpha) + t;

        /// <summary>
        /// The curve through the control points into <see cref="newPoints"/>: for every four in a row, the
        /// segment between the middle two by the Barry-Goldman pyramid. A segment with two coincident
        /// points in its four has no length to divide by and is left out.
        /// </summary>
        public void CatmulRom()
        {
            newPoints.Clear();
            float perSegment = MathF.Max(1f, amountOfPoints);
            for (int i = 0; i + 3 < points.Count; i++)
            {
                Vector2 p0 = Flat(points[i]);
                Vector2 p1 = Flat(points[i + 1]);
                Vector2 p2 = Flat(points[i + 2]);
                Vector2 p3 = Flat(points[i + 3]);
                const float t0 = 0f;
                float t1 = GetT(t0, p0, p1);
                float t2 = GetT(t1, p1, p2);
                float t3 = GetT(t2, p2, p3);
                if (!(t1 > t0 && t2 > t1 && t3 > t2))
                {
                    continue;
                }

                float step = (t2 - t1) / perSegment;
                for (float t = t1; t < t2; t += step)
                {
                    Vector2 a1 = Blend(p0, p1, t0, t1, t);
                    Vector2 a2 = Blend(p1, p2, t1, t2, t);
                    Vector2 a3 = Blend(p2, p3, t2, t3, t);
                    Vector2 b1 = Blend(a1, a2, t0, t2, t);
                    Vector2 b2 = Blend(a2, a3, t1, t3, t);
                    newPoints.Add(Blend(b1, b2, t1, t2, t));
                }
            }
        }

        /// <summary>Redraws the hose after the frame's moves (a drag, an eased move onto a holder, a holder carrying it).</summary>
        protected override void OnLateUpdate()
        {
            base.OnLateUpdate();
            if (lineObject == null || (!hoseDirty && Node.Position == drawnAt))
            {
                return;
            }

            hoseDirty = false;
            drawnAt = Node.Position;
            FollowShower();
            CatmulRom();
            int count = lineObject.PositionCount;
            int written = Math.Min(count, newPoints.Count);
            for (int i = 0; i < written; i++)
            {
                lineObject.SetPosition(i, new Vector3(newPoints[i], HoseZ));
            }

            // A curve that came out shorter than the line ends at its last point, not at an old one.
            for (int i = written; i < count && written > 0; i++)
            {
                lineObject.SetPosition(i, new Vector3(newPoints[written - 1], HoseZ));
            }
        }

        /// <summary>
        /// The tail's three control points to the shower's side nearer the wall, each at its height beside
        /// the shower: kept from the scene rather than read back, since a turned shower would turn them.
        /// </summary>
        private void FollowShower()
        {
            Vector3 shower = Node.Position;
            float tailX = shower.X < 0f ? shower.X - point : shower.X + point;
            for (int i = 0; i < tailRise.Length; i++)
            {
                points[RequiredPoints - 3 + i].Position = new Vector3(tailX, shower.Y + tailRise[i], 0f);
            }
        }

        private bool HasHose()
        {
            if (points is null || points.Count < RequiredPoints)
            {
                return false;
            }

            foreach (SceneNode control in points)
            {
                if (control == null)
                {
                    return false;
                }
            }

            return true;
        }

        private static Vector2 Flat(SceneNode node)
        {
            Vector3 position = node.Position;
            return new Vector2(position.X, position.Y);
        }

        private static Vector2 Blend(Vector2 from, Vector2 to, float tFrom, float tTo, float t) =>
            (((tTo - t) / (tTo - tFrom)) * from) + (((t - tFrom) / (tTo - tFrom)) * to);
    }
}
