using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;

/// <summary>What the props that make objects share: a made copy named as its template, every entity in it registered.</summary>
internal static class MadeObjects
{
    /// <summary>Names the copy as its template and registers every entity inside it (receivers included) with <paramref name="system"/>.</summary>
    public static void Register(IObject copy, IObject template, InteractiveSystem? system)
    {
        copy.Node.Name = template.Node.Name;
        foreach (IEntity entity in copy.GetComponentsInChildren<IEntity>(includeInactive: true))
        {
            entity.SetISystem(system);
        }
    }

    /// <summary>One warning when a maker has nothing to make; true when it has.</summary>
    public static bool HasAny<T>(T[]? templates, string kind, string name)
        where T : class
    {
        if (templates is not null && templates.Length != 0)
        {
            return true;
        }

        Log.Warning(kind + " '" + name + "' has nothing to make.");
        return false;
    }
}
