/*
 * Builds the services root the tests share and offers helpers to drive its parental gate and the
 * world's clock. Root creates inactive templates under one node, hands them to PluginResources and
 * adds PluginManager last. Tests then trigger something that opens a gate and call PassGate or
 * LeaveGate, which throw if no gate is active. The helpers keep no state of their own and work on
 * the world passed in.
 */
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.UI;
using QuabPlugin;
using QuabPlugin.UI;
using QuabPlugin.UI.Parentalgate;

namespace PlayIsles.Game.Tests.Services;

/// <summary>A services root built in code with the rate-us, rate, feedback and parental-gate templates under it.</summary>
internal static class ServicesFixture
{
    /// <summary>
    /// The manager is added last so that the resources component beside it is already filled when
    /// the manager comes to life.
    /// </summary>
    public static PluginManager Root(World world)
    {
        SceneNode services = world.CreateNode("Services");
        PluginResources resources = services.AddComponent<PluginResources>();
        resources.RateUsStar = RateUsTemplate(world, services);
        resources.Feedback = FeedbackTemplate(world, services);
        resources.RateUsDialog = world.CreateNode("Rate Us Dialog", services);
        resources.RateUsDialog.SetActive(false);
        resources.RateUsDialog.AddComponent<RateUsDialog>();
        SceneNode gate = world.CreateNode("Parental Gate", services);
        // The node is switched off before the gate component is added. GateIsOpen looks at active
        // gates only, so an active template would count as an open gate.
        gate.SetActive(false);
        resources.ParentalGate = gate.AddComponent<ParentalGate>();
        return services.AddComponent<PluginManager>();
    }

    /// <summary>Types the gate's digits and steps until it has answered.</summary>
    public static void PassGate(World world)
    {
        ParentalGate gate = world.FindFirst<ParentalGate>(includeInactive: false) ?? throw new InvalidOperationException("no gate is open");
        // Takes the expected digits from the gate itself, so the helper works whatever the
        // question is.
        gate.ButtonPressed(gate.answer);
        // The gate does not answer at once; 90 frames give it time, and the check after them fails
        // here if it was not enough.
        world.Step(90);
        Assert.True(gate.IsAnswered);
    }

    /// <summary>Leaves the open gate.</summary>
    public static void LeaveGate(World world)
    {
        ParentalGate gate = world.FindFirst<ParentalGate>(includeInactive: false) ?? throw new InvalidOperationException("no gate is open");
        gate.Exit();
        world.Step();
    }

    public static bool GateIsOpen(World world) => world.FindFirst<ParentalGate>(includeInactive: false) != null;

    /// <summary>
    /// Rounds up, so a part of a frame costs a whole step: with a delta of 0.1, 0.25 seconds takes
    /// 3 steps.
    /// </summary>
    public static void StepSeconds(World world, float seconds) => world.Step((int)MathF.Ceiling(seconds / world.Clock.Delta));

    private static SceneNode RateUsTemplate(World world, SceneNode parent)
    {
        SceneNode template = world.CreateNode("Rate Us Star", parent);
        template.SetActive(false);
        RateUs rateUs = template.AddComponent<RateUs>();
        rateUs.submit = LabelledButton(world, template, "Submit");
        rateUs.later = LabelledButton(world, template, "Later");
        rateUs.title = world.CreateNode("Title", template).AddComponent<Label>();
        // Five stars give the indexes 0 to 4, the range the tests pass to Star.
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
        // Switched off before the form is added, so FindFirst without inactive nodes finds a form
        // that was shown and not this template.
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
        // Buttons start disabled. The rate dialog enables its submit button once a star is chosen,
        // while the feedback tests enable the send button by hand.
        button.Interactable = false;
        world.CreateNode("Text", node).AddComponent<Label>();
        return button;
    }
}
