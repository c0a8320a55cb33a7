/*
 * Checks that values read from a document obey the same limits and fallbacks as values set in
 * code. The table-driven test builds a one-component document around each row, reads it through
 * DocumentSerializer and inspects the resulting property by reflection. The other two cover
 * reading into a component that already exists, and the effect of a corrected duration on a
 * running world.
 */
using System.Text.Json.Nodes;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Assets;

public sealed class DocumentFieldCheckTests
{
    /// <summary>
    /// Each row gives a component type, its fields as JSON, a property and the value it must end up
    /// with. Out-of-range numbers move to the nearest limit, null or empty layer names become
    /// Default, and a few valid values show that good input passes unchanged. 1e-400 is too small
    /// for a double and so acts like zero. Expected values are compared boxed, so write 0f for a
    /// float property and 0 for an int.
    /// </summary>
    [Theory]
    [InlineData("ParticleEmitter", "{\"duration\": 0}", "Duration", 0.001f)]
    [InlineData("ParticleEmitter", "{\"duration\": -3}", "Duration", 0.001f)]
    [InlineData("ParticleEmitter", "{\"duration\": 1e-400}", "Duration", 0.001f)]
    [InlineData("ParticleEmitter", "{\"duration\": 2.5}", "Duration", 2.5f)]
    [InlineData("ParticleEmitter", "{\"emissionRate\": -1}", "EmissionRate", 0f)]
    [InlineData("ParticleEmitter", "{\"startLifetime\": -1}", "StartLifetime", 0f)]
    [InlineData("ParticleEmitter", "{\"startSize\": -1}", "StartSize", 0f)]
    [InlineData("ParticleEmitter", "{\"maxParticles\": -5}", "MaxParticles", 0)]
    [InlineData("Canvas", "{\"matchWidthOrHeight\": 4}", "MatchWidthOrHeight", 1f)]
    [InlineData("Canvas", "{\"sortingLayerName\": \"\"}", "SortingLayerName", "Default")]
    [InlineData("SpriteRenderer", "{\"sortingLayerName\": null}", "SortingLayerName", "Default")]
    [InlineData("SpriteRenderer", "{\"sortingLayerName\": \"Front\"}", "SortingLayerName", "Front")]
    [InlineData("SortingGroup", "{\"sortingLayerName\": \"\"}", "SortingLayerName", "Default")]
    [InlineData("SkinnedSprite", "{\"sortingLayerName\": null}", "SortingLayerName", "Default")]
    [InlineData("SpriteMask", "{\"alphaCutoff\": 7}", "AlphaCutoff", 1f)]
    [InlineData("SpriteMask", "{\"frontSortingLayerName\": \"\"}", "FrontSortingLayerName", "Default")]
    [InlineData("SpriteMask", "{\"backSortingLayerName\": null}", "BackSortingLayerName", "Default")]
    [InlineData("LineRenderer", "{\"startWidth\": -1}", "StartWidth", 0f)]
    [InlineData("LineRenderer", "{\"endWidth\": -2}", "EndWidth", 0f)]
    [InlineData("LineRenderer", "{\"positions\": null}", "PositionCount", 0)]
    [InlineData("LineRenderer", "{\"sortingLayerName\": \"\"}", "SortingLayerName", "Default")]
    [InlineData("Label", "{\"text\": null}", "Text", "")]
    [InlineData("VideoPlayer", "{\"url\": null}", "Url", "")]
    [InlineData("VideoPlayer", "{\"urlLength\": -4}", "UrlLength", 0f)]
    [InlineData("AudioSource", "{\"volume\": 3}", "Volume", 1f)]
    [InlineData("AudioSource", "{\"volume\": -1}", "Volume", 0f)]
    [InlineData("InputField", "{\"characterLimit\": -2}", "CharacterLimit", 0)]
    [InlineData("InputField", "{\"characterLimit\": 3, \"text\": \"abcdef\"}", "Text", "abc")]
    [InlineData("PolygonCollider", "{\"points\": null}", "PointCount", 0)]
    public void A_field_read_from_a_document_passes_the_checks_of_its_setter(string type, string fields, string property, object expected)
    {
        using World world = ContentWorld.Create();
        var document = new JsonObject
        {
            ["name"] = "Probe",
            ["components"] = new JsonArray(new JsonObject { ["type"] = type, ["fields"] = JsonHelper.ParseObject(fields, "fields") }),
        };

        // The document is turned into text and parsed again, so the fields take the same route as
        // those of a document file.
        SceneNode node = new DocumentSerializer(world).ReadNodeTree(NodeDocument.Parse(document.ToJsonString(), "probe"));

        // The type name in the document is matched against the class name. SingleOrDefault throws
        // on two matches, and none gives null, which NotNull reports.
        Component component = Expect.NotNull(node.GetComponents<Component>().SingleOrDefault(c => c.GetType().Name == type));
        Assert.Equal(expected, Expect.NotNull(component.GetType().GetProperty(property)).GetValue(component));
    }

    [Fact]
    public void Fields_read_into_a_live_component_pass_the_checks_of_their_setters()
    {
        using World world = ContentWorld.Create();
        ParticleEmitter emitter = world.CreateNode("Sparkles").AddComponent<ParticleEmitter>();

        // Here the fields go into a component already attached to a node in the world, with no
        // document or node tree around them.
        new DocumentSerializer(world).ReadFields(emitter, JsonHelper.ParseObject("{\"duration\": -1, \"startSize\": -2}", "fields"));

        Assert.Equal((0.001f, 0f), (emitter.Duration, emitter.StartSize));
    }

    [Fact]
    public void An_emitter_whose_document_gives_it_no_duration_plays_on_instead_of_stalling_the_frame()
    {
        using World world = ContentWorld.Create();
        const string Text = """
            { "name": "Yard", "roots": [{ "name": "Sparkles", "components": [
              { "type": "ParticleEmitter", "fields": { "duration": 0, "emissionRate": 10000, "maxParticles": 5, "startSpeed": 0 } }] }] }
            """;
        Scene scene = world.Scenes.CreateScene("Yard");

        IReadOnlyList<SceneNode> roots = new DocumentSerializer(world).ReadScene(NodeDocument.Parse(Text, "yard"), scene);
        world.Step(3);

        ParticleEmitter emitter = Expect.NotNull(roots[0].GetComponent<ParticleEmitter>());
        Assert.True(emitter.IsPlaying);
        // The zero duration is raised to 0.001, and at 10,000 particles per second even one such
        // cycle is due 10, so the count reaches the maximum of 5 and stays there.
        Assert.Equal(5, emitter.ParticleCount);
    }
}
