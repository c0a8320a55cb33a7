using System.IO.Compression;
using System.Text.Json.Nodes;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Rendering;

namespace Core.Entities
{
    /// <summary>
    /// A drawing board's painting in its scene file record: "picture" holds the board's pixels (RGBA,
    /// rows from the bottom, compressed and written as base64) and "size" their width and height.
    /// A board is mostly one colour, so its painting takes little room.
    /// </summary>
    public static class BoardPicture
    {
        public const string PictureKey = "picture";
        public const string SizeKey = "size";

        public static void Write(JsonObject record, Texture texture)
        {
            ArgumentNullException.ThrowIfNull(record);
            ArgumentNullException.ThrowIfNull(texture);
            using var packed = new MemoryStream();
            using (var zip = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            {
                zip.Write(texture.PixelData);
            }

            record[PictureKey] = Convert.ToBase64String(packed.GetBuffer(), 0, (int)packed.Length);
            record[SizeKey] = new JsonArray(texture.Width, texture.Height);
        }

        /// <summary>Paints the saved picture back onto the texture; false (logged, the texture untouched) when the record holds none that fits.</summary>
        public static bool TryRead(JsonNode? record, Texture texture, string boardName)
        {
            ArgumentNullException.ThrowIfNull(texture);
            string? text = JsonHelper.ReadString((record as JsonObject)?[PictureKey]);
            if (text is null)
            {
                return false;
            }

            JsonArray? size = (record as JsonObject)?[SizeKey] as JsonArray;
            if (size is not { Count: 2 } || JsonHelper.ReadInt(size[0], -1) != texture.Width || JsonHelper.ReadInt(size[1], -1) != texture.Height)
            {
                Log.Warning("Drawing board '" + boardName + "': the saved picture is not of the board's size; the board starts clean.");
                return false;
            }

            byte[] pixels = new byte[texture.PixelData.Length];
            try
            {
                using var zip = new ZLibStream(new MemoryStream(Convert.FromBase64String(text)), CompressionMode.Decompress);
                zip.ReadExactly(pixels);
                if (zip.ReadByte() != -1)
                {
                    throw new InvalidDataException("more pixels than the board holds");
                }
            }
            catch (Exception ex) when (ex is FormatException or InvalidDataException or EndOfStreamException)
            {
                Log.Warning("Drawing board '" + boardName + "': the saved picture cannot be read (" + ex.Message + "); the board starts clean.");
                return false;
            }

            pixels.CopyTo(texture.Pixels);
            texture.MarkDirty(texture.Area);
            texture.Apply();
            return true;
        }
    }
}
