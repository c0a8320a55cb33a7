using System.Text;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Engine.Platform;

/// <summary>What the network thread hands to the frame thread for one request.</summary>
internal sealed record WebResponseData(int StatusCode, byte[]? Body, string? Error, Encoding? Encoding = null, DecodedImage? Image = null);
