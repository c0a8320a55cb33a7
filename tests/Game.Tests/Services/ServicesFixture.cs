using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.UI;
using QuabPlugin;
using QuabPlugin.UI;

namespace PlayIsles.Game.Tests.Services;

/// <summary>A services root built in code with the rate-us, rate and feedback templates under it.</summary>
internal static class ServicesFixture
{
    public static PluginManager Root(World world)
    {
        SceneNode services = world.CreateNode("Services");
        PluginResources resources = services.AddComponent<PluginResources>();
        resources.RateUsStar = RateUsTemplate(world, services);
        resources.Feedback = FeedbackTemplate(world, services);
        return services.AddComponent<PluginManager>();
    }

    public static void StepSeconds(World world, float seconds) => world.Step((int)MathF.Ceiling(seconds / world.Clock.Delta));

    private static SceneNode RateUsTemplate(World world, SceneNode parent)
    {
        SceneNode template = world.CreateNode("Rate Us Star", parent);
        template.SetActive(false);
        RateUs rateUs = template.AddComponent<RateUs>();
        rateUs.submit = LabelledButton(world, template, "Submit");
        rateUs.later = LabelledButton(world, template, "Later");
        rateUs.title = world.CreateNode("Title", template).AddComponent<Label>();
        var stars = new Image[5];
        for (int i = 0; i < stars.Length; i++)
        {
            stars[i] = world.CreateNode("Star " + i, template).AddComponent<Image>();
        }

        rateUs.stars = stars;
        return template;
    }

    private static SceneNode FeedbackTemplate(World world, SceneNode parent)
    {
        SceneNode template = world.CreateNode("Feedback", parent);
        template.SetActive(false);
        Feedback form = template.AddComponent<Feedback>();
        form.feedback = world.CreateNode("Input", template).AddComponent<InputField>();
        form.send = LabelledButton(world, template, "Send");
        return template;
    }

    private static Button LabelledButton(World world, SceneNode parent, string name)
    {
        SceneNode node = world.CreateNode(name, parent);
        Button button = node.AddComponent<Button>();
        button.Interactable = false;
        world.CreateNode("Text", node).AddComponent<Label>();
        return button;
    }
}
