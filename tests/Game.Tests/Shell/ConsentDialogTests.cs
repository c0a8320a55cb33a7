using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;
using QuabPlugin.Ads;
using QuabPlugin.UI.ConsentDemo;

namespace PlayIsles.Game.Tests.Shell;

public sealed class ConsentDialogTests
{
    [Fact]
    public void The_confirm_button_works_only_while_the_agreement_toggle_is_on_and_agreeing_records_consent_and_closes_the_dialog()
    {
        using var world = GameTestWorld.Create();
        ConsentDialog dialog = Dialog(world);
        int actions = 0;
        dialog.action = () => actions++;
        world.Step();
        Assert.False(Expect.NotNull(dialog.confirmButton).Interactable);

        dialog.AcceptedTermsAndConditions();
        Assert.False(ConsentDialog.IsConsentAgreed);

        Expect.NotNull(dialog.privacyPolicy).IsOn = true;
        Assert.True(dialog.confirmButton.Interactable);
        Assert.True(Expect.NotNull(dialog.privacyPolicyCheck).ActiveSelf);
        dialog.AcceptedTermsAndConditions();

        Assert.Equal("0001-01-01T00:00:00.0000000", world.Preferences.GetString(ConsentDialog.CONSENT_AGREEMENT));
        Assert.False(world.Preferences.HasUnsavedChanges);
        Assert.Contains(world.Native.Calls, static c => c.ClassName == MobileServices.ClassName && c.Method == MobileServices.SetPersonalizedAds && Equals(c.Arguments[0], false));
        Assert.Equal(1, actions);
        Assert.False(dialog.Node.ActiveSelf);
        world.Step(61);
        Assert.False(dialog.Node);
    }

    [Fact]
    public void Reopened_after_agreeing_the_toggle_shows_on()
    {
        using var world = GameTestWorld.Create();
        world.Preferences.SetString(ConsentDialog.CONSENT_AGREEMENT, "whatever");
        ConsentDialog dialog = Dialog(world);
        world.Step();

        Assert.True(Expect.NotNull(dialog.privacyPolicy).IsOn);
        Assert.True(Expect.NotNull(dialog.confirmButton).Interactable);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void Of_the_advert_choice_exactly_one_stays_on(bool switchOnOther, bool personalizedOn, bool nonPersonalizedOn)
    {
        using var world = GameTestWorld.Create();
        ConsentDialog dialog = Dialog(world);
        Toggle personalized = Expect.NotNull(dialog.personalized);
        Toggle nonPersonalized = Expect.NotNull(dialog.nonPersonalized);
        world.Step();

        if (switchOnOther)
        {
            nonPersonalized.IsOn = true;
        }
        else
        {
            personalized.IsOn = false;
        }

        Assert.Equal(personalizedOn, personalized.IsOn);
        Assert.Equal(nonPersonalizedOn, nonPersonalized.IsOn);
    }

    [Fact]
    public void Adverts_start_only_once_consent_exists_and_only_once_per_run()
    {
        using var world = GameTestWorld.Create();
        var waiting = new AdManager();
        Assert.False(waiting.IsStarted);
        Assert.DoesNotContain(world.Native.Calls, static c => c.ClassName == MobileServices.ClassName);

        waiting.OnConsentGiven();
        waiting.OnConsentGiven();
        world.Preferences.SetString(ConsentDialog.CONSENT_AGREEMENT, "agreed");
        var later = new AdManager();

        Assert.True(later.IsStarted);
        Assert.Single(world.Native.Calls, static c => c.Method == MobileServices.Initialize);
        Assert.Equal(false, world.Native.Calls.Single(static c => c.Method == MobileServices.Initialize).Arguments[0]);
    }

    private static ConsentDialog Dialog(World world)
    {
        SceneNode root = world.CreateNode("Consent");
        root.SetActive(false);
        ConsentDialog dialog = root.AddComponent<ConsentDialog>();
        dialog.privacyPolicy = Toggle(world, root, "Agree", on: false);
        dialog.privacyPolicyCheck = world.CreateNode("Tick", root);
        dialog.confirmButton = world.CreateNode("Confirm", root).AddComponent<Button>();
        dialog.personalized = Toggle(world, root, "Personalized", on: true);
        dialog.nonPersonalized = Toggle(world, root, "Non-personalized", on: false);
        dialog.currentOn = dialog.personalized;
        dialog.currentOff = dialog.nonPersonalized;
        dialog.personalized.OnValueChanged.AddListener(dialog.OnToggleChanged);
        dialog.nonPersonalized.OnValueChanged.AddListener(dialog.OnToggleChanged);
        root.SetActive(true);
        return dialog;
    }

    private static Toggle Toggle(World world, SceneNode parent, string name, bool on)
    {
        Toggle toggle = world.CreateNode(name, parent).AddComponent<Toggle>();
        toggle.SetIsOnWithoutNotify(on);
        return toggle;
    }
}
