namespace PlayIsles.Engine;

/// <summary>Something that can build scenes by name (a bundle holding scenes).</summary>
public interface ISceneSource
{
    bool HasScene(string name);

    /// <summary>Creates the scene's root nodes in <paramref name="scene"/>, which is not live yet.</summary>
    void BuildScene(string name, Scene scene, World world);
}
