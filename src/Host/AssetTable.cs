using System.Collections.Concurrent;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Host;

/// <summary>
/// The images, sound clips and videos the page may fetch, by the id the display list and the sound events name
/// them with (the asset's instance id). Filled on the frame thread as assets are first drawn or played;
/// read by the server's request threads. Only assets that came from a file are listed.
/// <see cref="TextureId"/> and <see cref="ClipId"/> are called on the frame thread only.
/// </summary>
public sealed class AssetTable
{
    private readonly ConcurrentDictionary<int, string> textures = new();
    private readonly ConcurrentDictionary<int, string> clips = new();
    private readonly ConcurrentDictionary<int, string> videos = new();
    private Texture? lastTexture;

    /// <summary>The id the page fetches the texture's image by, or 0 when it has no source image.</summary>
    public int TextureId(Texture? texture)
    {
        if (texture == null || string.IsNullOrEmpty(texture.SourcePath))
        {
            return 0;
        }

        // Sprites of one atlas follow each other: a repeat is already listed.
        if (ReferenceEquals(texture, lastTexture))
        {
            return texture.InstanceId;
        }

        lastTexture = texture;
        if (!textures.ContainsKey(texture.InstanceId))
        {
            textures.TryAdd(texture.InstanceId, texture.SourcePath);
        }

        return texture.InstanceId;
    }

    /// <summary>The id the page fetches the clip's data by, or 0 when it has no source file.</summary>
    public int ClipId(AudioClip? clip)
    {
        if (clip == null || string.IsNullOrEmpty(clip.SourcePath))
        {
            return 0;
        }

        if (!clips.ContainsKey(clip.InstanceId))
        {
            clips.TryAdd(clip.InstanceId, clip.SourcePath);
        }

        return clip.InstanceId;
    }

    /// <summary>The id the page fetches the video's file by, or 0 when it is not a file of the content.</summary>
    public int VideoId(VideoClip? clip)
    {
        if (clip == null || string.IsNullOrEmpty(clip.SourcePath) || Page.ContentTypes.Of(clip.SourcePath) is null)
        {
            return 0;
        }

        videos.TryAdd(clip.InstanceId, clip.SourcePath);
        return clip.InstanceId;
    }

    public string? VideoPath(int id) => videos.GetValueOrDefault(id);

    public string? TexturePath(int id) => textures.GetValueOrDefault(id);

    public string? ClipPath(int id) => clips.GetValueOrDefault(id);
}
