using System.Diagnostics.CodeAnalysis;
using PlayIsles.Engine.Assets;

namespace PlayIsles.Engine.Animation;

/// <summary>
/// The data of an animator: its parameters and its layers of states and transitions. Shared by
/// every animator that uses it; each animator keeps its own current states and parameter values.
/// </summary>
[SuppressMessage("Design", "CA1051", Justification = "Serialized data: documents read and write these fields by name.")]
public sealed class AnimatorController : DataAsset
{
    public List<AnimatorParameter> parameters = [];

    public List<AnimatorLayer> layers = [];

    /// <summary>The compiled form animators share, and the fingerprint of the data it was compiled from.</summary>
    internal AnimatorGraph? Compiled { get; set; }

    internal int CompiledFingerprint { get; set; }

    public AnimatorParameter AddParameter(string parameterName, AnimatorParameterType parameterType)
    {
        var parameter = new AnimatorParameter { name = parameterName, type = parameterType };
        parameters.Add(parameter);
        return parameter;
    }

    public AnimatorLayer AddLayer(string layerName, float defaultWeight = 1f)
    {
        var layer = new AnimatorLayer { name = layerName, defaultWeight = defaultWeight };
        layers.Add(layer);
        return layer;
    }
}
