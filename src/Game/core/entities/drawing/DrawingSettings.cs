using System.Numerics;
using Core.Systems;
using Library;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;

namespace Core.Entities
{
    /// <summary>A marker button of a drawing board: a tap gives the board its colour; the chosen marker stands raised.</summary>
    public class DrawingSettings : IOSimple
    {
        public const float RaisedBy = 0.5f;

        public bool isCursorOverUI;
        public Drawable? drawables;
        public colors marker_color;
        public string? tapSound;
        public string defaultTapSound = "number click sound";

        [NonSerialized]
        public Vector3 startPos;

        [NonSerialized]
        private bool placed;

        public float Transparency = 1f;

        public override void Init()
        {
            id = ID.DRAW_COLOR;
            startPos = LocalPosition;
            placed = true;
            if (drawables == null && Node.Parent != null)
            {
                drawables = Node.Parent.GetComponentInChildren<Drawable>(includeInactive: true);
            }

            if (drawables == null)
            {
                Log.Warning("Marker '" + Name + "' finds no drawing board: a tap does nothing.");
            }
            else if (marker_color == drawables.penColor)
            {
                MoveToRest(raised: true);
            }

            SoundManager? audio = SceneAudio;
            tapSound = audio != null ? audio.GetAudioKey(tapSound, defaultTapSound) : null;
        }

        public override bool OnTap(Vector2 worldPos, int pointerId) => SetMarkerColour(marker_color);

        public bool SetMarkerColour(colors new_color)
        {
            if (drawables == null)
            {
                return true;
            }

            Drawable board = drawables;
            board.Pen_Colour = ColourOf(new_color);
            board.Pen_Width = 3;
            board.penColor = marker_color;
            foreach (DrawingSettings marker in board.drawingSetting)
            {
                if (marker != null)
                {
                    marker.Deselect();
                }
            }

            board.SetPenBrush();
            SoundManager? audio = SceneAudio;
            if (audio != null && !string.IsNullOrEmpty(tapSound))
            {
                audio.PlayOneShot(tapSound, 1f);
            }

            return true;
        }

        /// <summary>Raised when its colour is the board's marker, else back at its place.</summary>
        public void Deselect() => MoveToRest(raised: drawables != null && marker_color == drawables.penColor);

        /// <summary>The board's marker was chosen by its record: raised or back at its place; before its own start it does so then.</summary>
        public void ShowChosen()
        {
            if (placed)
            {
                Deselect();
            }
        }

        public void SetTransparency(float amount)
        {
            Transparency = amount;
            if (drawables != null)
            {
                Color pen = drawables.Pen_Colour;
                drawables.Pen_Colour = new Color(pen.R, pen.G, pen.B, amount);
            }
        }

        public static Color ColourOf(colors color) => color switch
        {
            colors.BLUE => new Color(0f, 0f, 1f, 1f),
            colors.GREEN => new Color(0f, 1f, 0f, 1f),
            colors.WHITE => new Color(1f, 1f, 1f, 1f),
            _ => new Color(1f, 0f, 0f, 1f),
        };

        private void MoveToRest(bool raised)
        {
            Vector3 target = raised ? startPos + new Vector3(0f, RaisedBy, 0f) : startPos;
            MoveTo(target, LerpFunction.GetLerpFunction(Easing.Linear, FrameTime.Delta * 3f, null), isLocal: true);
        }
    }
}
