namespace PlayIsles.Engine.Rendering;

/// <summary>Pixels decoded from an image file: RGBA32, rows bottom to top, as <see cref="Texture"/> holds them.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Rgba);
