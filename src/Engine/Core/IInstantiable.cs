namespace PlayIsles.Engine;

/// <summary>An asset that instantiates as a copy of a node tree it keeps outside every scene (a template).</summary>
public interface IInstantiable
{
    SceneNode GetPrototype();
}
