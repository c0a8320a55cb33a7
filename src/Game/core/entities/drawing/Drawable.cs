using System.Numerics;
using System.Text.Json.Nodes;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;

namespace Core.Entities
{
    /// <summary>
    /// A chalkboard drawn on with a finger. Each board paints its own copy of its picture's pixels, made
    /// when it starts, so boards showing the same picture never draw on each other. A pen of the board's
    /// clean colour is a duster with a larger, lopsided rubbing box.
    /// </summary>
    public class Drawable : IOSimple
    {
        public const int DusterLeft = 7;
        public const int DusterRight = 5;
        public const int DusterBelow = 15;
        public const int DusterAbove = 10;

        private static readonly WorldStatic<Drawable?> Latest = new(() => null);

        public const string PenKey = "pen";

        public Color Pen_Colour = new(1f, 0f, 0f, 1f);
        public colors penColor = colors.RED;
        public int Pen_Width = 3;
        public string? drawingSound;
        public string defaultDrawingSound = "chalk writing sound_1Sec";
        public string? dusterSound;

        [NonSerialized]
        public Collider? mainCollid;

        public string defaultDusterSound = "duster sound01sec";
        public List<DrawingSettings> drawingSetting = [];

        [NonSerialized]
        public Action<Vector2>? current_brush;

        public int Drawing_Layers;
        public bool Reset_Canvas_On_Play = true;
        public Color Reset_Colour = new(0.16f, 0.3f, 0.22f, 1f);

        [NonSerialized]
        public Sprite? drawable_sprite;

        [NonSerialized]
        public Texture? drawable_texture;

        [NonSerialized]
        public Vector2 previous_drag_position;

        [NonSerialized]
        public bool no_drawing_on_current_drag;

        [NonSerialized]
        private Action<Vector2>? penBrush;

        // The pixels this step marked, handed to the texture as one patch.
        [NonSerialized]
        private int markedMinX;

        [NonSerialized]
        private int markedMinY;

        [NonSerialized]
        private int markedMaxX;

        [NonSerialized]
        private int markedMaxY;

        /// <summary>The board that started last in the current world.</summary>
#pragma warning disable CA1707, IDE1006 // the game's own name for it
        public static Drawable? drawable
#pragma warning restore CA1707, IDE1006
        {
            get => Latest.Value;
            set => Latest.Value = value;
        }

        public int PixelWidth => drawable_texture == null ? 0 : drawable_texture.Width;

        public int PixelHeight => drawable_texture == null ? 0 : drawable_texture.Height;

        public override void Init()
        {
            drawable = this;
            penBrush = PenBrush;
            current_brush = penBrush;
            mainCollid = TouchCollider;
            SpriteRenderer? renderer = GetComponent<SpriteRenderer>();
            Sprite? shared = renderer != null ? renderer.Sprite : null;
            if (shared == null)
            {
                Log.Error("Drawing board '" + Name + "' has no picture to draw on: it cannot be drawn on.");
                return;
            }

            drawable_texture = OwnCopy(shared);
            drawable_sprite = new Sprite(drawable_texture, new Rect(0f, 0f, drawable_texture.Width, drawable_texture.Height), shared.Pivot, shared.PixelsPerUnit, shared.Name);
            renderer!.Sprite = drawable_sprite;
            if (Reset_Canvas_On_Play)
            {
                ResetCanvas();
            }

            SoundManager? audio = SceneAudio;
            drawingSound = audio != null ? audio.GetAudioKey(drawingSound, defaultDrawingSound) : null;
            dusterSound = audio != null ? audio.GetAudioKey(dusterSound, defaultDusterSound) : null;
        }

        /// <summary>
        /// The pixel under a world point, from the lower left of the picture. The inverse transform already
        /// takes out the board's scale; halves round up, so a point on a pixel edge belongs to the pixel above it.
        /// </summary>
        public Vector2 WorldToPixelCoordinates(Vector2 worldPoint)
        {
            if (drawable_sprite == null)
            {
                return Vector2.Zero;
            }

            Vector3 local = Node.InverseTransformPoint(new Vector3(worldPoint, 0f));
            float factor = drawable_sprite.Rect.Width / drawable_sprite.Bounds.Size.X;
            float x = (PixelWidth / 2f) + (local.X * factor);
            float y = (PixelHeight / 2f) + (local.Y * factor);
            return new Vector2(MathF.Floor(x + 0.5f), MathF.Floor(y + 0.5f));
        }

        public void PenBrush(Vector2 worldPoint)
        {
            Vector2 pixel = WorldToPixelCoordinates(worldPoint);
            BeginMarks();
            if (previous_drag_position == Vector2.Zero)
            {
                MarkPixelsToColour(pixel, Pen_Width, Pen_Colour);
            }
            else
            {
                ColourBetween(previous_drag_position, pixel, Pen_Width, Pen_Colour);
            }

            ApplyMarkedPixelChanges();
            previous_drag_position = pixel;
        }

        public void BrushTemplate(Vector2 worldPoint) => PenBrush(worldPoint);

        public void SetPenBrush() => current_brush = penBrush ??= PenBrush;

        /// <summary>One step of a stroke: inside the board it paints (and sounds); outside it breaks the stroke.</summary>
        public void Drawing(Vector2 worldPoint)
        {
            if (no_drawing_on_current_drag)
            {
                return;
            }

            SoundManager? audio = SceneAudio;
            if (mainCollid != null && IsStrictlyInside(mainCollid.Bounds, worldPoint))
            {
                current_brush?.Invoke(worldPoint);
                if (audio != null && !audio.IsPlaying())
                {
                    if (Pen_Colour == Reset_Colour)
                    {
                        PlayDusterSound();
                    }
                    else
                    {
                        PlayDrawingSound();
                    }
                }

                return;
            }

            if (audio != null)
            {
                audio.Stop();
            }

            previous_drag_position = Vector2.Zero;
        }

        public void ColourBetween(Vector2 start_point, Vector2 end_point, int width, Color color)
        {
            float distance = Vector2.Distance(start_point, end_point);
            if (distance <= 0f)
            {
                MarkPixelsToColour(start_point, width, color);
                return;
            }

            float step = 1f / distance;
            for (float t = 0f; t <= 1f; t += step)
            {
                MarkPixelsToColour(Vector2.Lerp(start_point, end_point, t), width, color);
            }
        }

        /// <summary>The pen's square, or the duster's box when the colour is the clean one; columns outside the picture are skipped.</summary>
        public void MarkPixelsToColour(Vector2 center_pixel, int pen_thickness, Color color_of_pen)
        {
            int cx = (int)center_pixel.X;
            int cy = (int)center_pixel.Y;
            bool duster = color_of_pen == Reset_Colour;
            int fromX = duster ? cx - DusterLeft : cx - pen_thickness;
            int toX = duster ? cx + DusterRight : cx + pen_thickness;
            int fromY = duster ? cy - (pen_thickness + DusterBelow) : cy - pen_thickness;
            int toY = duster ? cy + pen_thickness + DusterAbove : cy + pen_thickness;
            Color32 packed = color_of_pen;
            for (int x = fromX; x <= toX; x++)
            {
                if (x < 0 || x >= PixelWidth)
                {
                    continue;
                }

                for (int y = fromY; y <= toY; y++)
                {
                    MarkPixelToChange(x, y, packed);
                }
            }
        }

        /// <summary>Writes one pixel by its index in the picture; an index outside the pixels is dropped.</summary>
        public void MarkPixelToChange(int x, int y, Color32 color)
        {
            if (drawable_texture == null)
            {
                return;
            }

            int index = (y * PixelWidth) + x;
            Span<Color32> pixels = drawable_texture.Pixels32;
            if (index < 0 || index >= pixels.Length)
            {
                return;
            }

            pixels[index] = color;
            int px = index % PixelWidth;
            int py = index / PixelWidth;
            markedMinX = Math.Min(markedMinX, px);
            markedMaxX = Math.Max(markedMaxX, px);
            markedMinY = Math.Min(markedMinY, py);
            markedMaxY = Math.Max(markedMaxY, py);
        }

        /// <summary>Hands what this step painted to the texture as one patch.</summary>
        public void ApplyMarkedPixelChanges()
        {
            if (drawable_texture == null)
            {
                return;
            }

            if (markedMaxX >= markedMinX)
            {
                drawable_texture.MarkDirty(markedMinX, markedMinY, markedMaxX - markedMinX + 1, markedMaxY - markedMinY + 1);
            }

            drawable_texture.Apply();
            BeginMarks();
        }

        public void ColourPixels(Vector2 center_pixel, int pen_thickness, Color color_of_pen)
        {
            BeginMarks();
            int cx = (int)center_pixel.X;
            int cy = (int)center_pixel.Y;
            Color32 packed = color_of_pen;
            for (int x = cx - pen_thickness; x <= cx + pen_thickness; x++)
            {
                for (int y = cy - pen_thickness; y <= cy + pen_thickness; y++)
                {
                    if (x >= 0 && x < PixelWidth)
                    {
                        MarkPixelToChange(x, y, packed);
                    }
                }
            }

            ApplyMarkedPixelChanges();
        }

        /// <summary>The whole board takes the clean colour.</summary>
        public void ResetCanvas()
        {
            if (drawable_texture == null)
            {
                return;
            }

            drawable_texture.Pixels32.Fill(Reset_Colour);
            drawable_texture.MarkDirty(drawable_texture.Area);
            drawable_texture.Apply();
        }

        /// <summary>The object record, "name", the chosen marker ("pen") and the painting: the board keeps them when its scene is left and entered again.</summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            JsonObject record = base.ToJSON(node) as JsonObject ?? [];
            record["name"] = Name;
            record[PenKey] = penColor.ToString();
            if (drawable_texture != null)
            {
                BoardPicture.Write(record, drawable_texture);
            }

            return record;
        }

        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            ReadPen(node);
            if (drawable_texture != null)
            {
                BoardPicture.TryRead(node, drawable_texture, Name);
            }
        }

        /// <summary>The saved marker is chosen again, silently; a record without one keeps the board's own, a bad one too, with a log line.</summary>
        private void ReadPen(JsonNode? node)
        {
            JsonNode? saved = (node as JsonObject)?[PenKey];
            if (saved is null)
            {
                return;
            }

            string? name = JsonHelper.ReadString(saved);
            if (!Enum.TryParse(name, ignoreCase: false, out colors pen) || !Enum.IsDefined(pen) || int.TryParse(name, out _))
            {
                Log.Warning($"Board '{Name}' names no marker colour as its pen ({saved.ToJsonString()}); it keeps {penColor}.");
                return;
            }

            penColor = pen;
            Pen_Colour = DrawingSettings.ColourOf(pen);
            SetPenBrush();
            foreach (DrawingSettings marker in drawingSetting)
            {
                if (marker != null)
                {
                    marker.ShowChosen();
                }
            }
        }

        public void PlayDrawingSound() => PlayKey(drawingSound);

        public void PlayDusterSound() => PlayKey(dusterSound);

        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
        {
            if (draggingPointerId == EMPTY)
            {
                Drawing(worldPoint);
            }

            return base.OnPointerDown(worldPoint, pointerId);
        }

        public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId)
        {
            if (pointerId == draggingPointerId)
            {
                Drawing(worldPoint);
            }

            return base.OnPointerDrag(worldPoint, pointerId);
        }

        public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId)
        {
            previous_drag_position = Vector2.Zero;
            no_drawing_on_current_drag = false;
            return base.OnPointerUp(worldPoint, pointerId);
        }

        private static bool IsStrictlyInside(Bounds bounds, Vector2 point) =>
            point.X > bounds.Min.X && point.X < bounds.Max.X && point.Y > bounds.Min.Y && point.Y < bounds.Max.Y;

        /// <summary>A writable copy of the picture's pixels for this board alone.</summary>
        private static Texture OwnCopy(Sprite shared)
        {
            Texture source = shared.Texture;
            int width = Math.Max(1, (int)MathF.Round(shared.Rect.Width));
            int height = Math.Max(1, (int)MathF.Round(shared.Rect.Height));
            var copy = new Texture(width, height, source.Name + " (board)");
            int fromX = (int)shared.Rect.X;
            int fromY = (int)shared.Rect.Y;
            ReadOnlySpan<Color32> pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(source.PixelData);
            Span<Color32> target = copy.Pixels32;
            for (int y = 0; y < height && fromY + y < source.Height; y++)
            {
                int count = Math.Min(width, source.Width - fromX);
                if (count > 0)
                {
                    pixels.Slice(((fromY + y) * source.Width) + fromX, count).CopyTo(target.Slice(y * width, count));
                }
            }

            copy.MarkDirty(copy.Area);
            return copy;
        }

        private void BeginMarks()
        {
            markedMinX = int.MaxValue;
            markedMinY = int.MaxValue;
            markedMaxX = -1;
            markedMaxY = -1;
        }

        private void PlayKey(string? key)
        {
            SoundManager? audio = SceneAudio;
            if (audio != null && !string.IsNullOrEmpty(key))
            {
                audio.PlayOneShot(key, 1f);
            }
        }
    }
}
