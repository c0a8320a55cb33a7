/*
 * Checks the camera and overlay fades of TransitionManager, and the one-choice rule of
 * RadioToggleGroup. The fades are routines started on the manager and stepped frame by frame until
 * they report done; fading out must finish before fading in starts, since the second undoes the
 * first. The toggle test shares nothing with them but the test world.
 */
using Core.Systems;
using Lorvik.UI;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;

namespace PlayIsles.Game.Tests.Shell;

public sealed class TransitionTests
{
    [Fact]
    public void Fading_out_zooms_in_to_3_and_darkens_fully_in_20_frames_with_its_sound_and_fading_in_reverses_it_silently()
    {
        using var world = GameTestWorld.Create();
        SceneNode cameraNode = world.CreateNode("Camera");
        cameraNode.Tag = Camera.MainCameraTag;
        Camera camera = cameraNode.AddComponent<Camera>();
        SceneNode holder = world.CreateNode("Transition");
        TransitionManager transition = holder.AddComponent<TransitionManager>();
        SceneNode overlay = world.CreateNode("Overlay", world.CreateNode("Canvas"));
        Expect.NotNull(overlay.Parent).AddComponent<Canvas>();
        overlay.AddComponent<UiRect>();
        transition.image = overlay.AddComponent<Image>();
        transition.image.Color = new PlayIsles.Engine.Maths.Color(0f, 0f, 0f, 0f);
        SoundManager sounds = world.CreateNode("Sounds").AddComponent<SoundManager>();
        sounds.Init();
        SceneNode systemNode = world.CreateNode("System");
        // The node stays inactive for the whole test; the system is here to hand the manager its
        // sound player and camera.
        systemNode.SetActive(false);
        InteractiveSystem system = systemNode.AddComponent<InteractiveSystem>();
        system.Audio = sounds;
        system.Camera = camera;
        transition.interactiveSystem = system;
        transition.transitionSound = new AudioClip(world, "whoosh", 0.5f);
        var output = (RecordingAudioOutput)world.Audio.Output;

        // Read before the routine starts, so a size change made while starting it would count as
        // well.
        float size = camera.OrthographicSize;
        Routine? fadeOut = transition.StartRoutine(transition.FadeOut());
        var sizes = new List<float>();
        // The pattern also fails on null, so the loop ends at once if no routine was started.
        while (fadeOut is { IsDone: false })
        {
            // Only changes are recorded, so the 20 entries below mean 20 zoom steps, however many
            // frames the routine takes in total.
            if (camera.OrthographicSize != size)
            {
                size = camera.OrthographicSize;
                sizes.Add(size);
            }

            world.Step();
        }

        Assert.Equal(20, sizes.Count);
        Assert.Equal(3f, camera.OrthographicSize, 0.0001f);
        Assert.Equal(1f, transition.image.Color.A);
        Assert.Equal(["whoosh"], output.StartedClips());

        Routine? fadeIn = transition.StartRoutine(transition.FadeIn());
        while (fadeIn is { IsDone: false })
        {
            world.Step();
        }

        Assert.Equal(TransitionManager.WideSize, camera.OrthographicSize, 0.0001f);
        Assert.Equal(0f, transition.image.Color.A);
        // The recording is not cleared between the fades, so a list still holding one clip proves
        // that fading in started none.
        Assert.Equal(["whoosh"], output.StartedClips());
    }

    [Fact]
    public void A_scene_drawn_at_another_camera_size_gets_its_own_size_back_after_the_fades()
    {
        using var world = GameTestWorld.Create();
        SceneNode cameraNode = world.CreateNode("Camera");
        cameraNode.Tag = Camera.MainCameraTag;
        Camera camera = cameraNode.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        // No overlay, sound or system is assigned here, so the fades must also run with the camera
        // alone.
        TransitionManager transition = world.CreateNode("Transition").AddComponent<TransitionManager>();
        // The wide size matches the camera's own 5, so the zoom runs from 5 to 2 and back to 5
        // instead of ending at the default wide size.
        transition.wideSize = 5f;
        transition.closeSize = 2f;

        Routine? fadeOut = transition.StartRoutine(transition.FadeOut());
        while (fadeOut is { IsDone: false })
        {
            world.Step();
        }

        Assert.Equal(2f, camera.OrthographicSize, 0.0001f);
        Routine? fadeIn = transition.StartRoutine(transition.FadeIn());
        while (fadeIn is { IsDone: false })
        {
            world.Step();
        }

        Assert.Equal(5f, camera.OrthographicSize, 0.0001f);
    }

    [Fact]
    public void The_radio_group_keeps_one_toggle_on_and_switching_the_current_one_off_leaves_all_off()
    {
        using var world = GameTestWorld.Create();
        SceneNode root = world.CreateNode("Choices");
        // The group is kept inactive until its list is filled, so that on activation it finds all
        // three toggles and switches the first one on.
        root.SetActive(false);
        RadioToggleGroup group = root.AddComponent<RadioToggleGroup>();
        Toggle[] toggles = [.. Enumerable.Range(0, 3).Select(i => world.CreateNode("Toggle " + i, root).AddComponent<Toggle>())];
        group.toggles.AddRange(toggles);
        root.SetActive(true);
        Assert.Equal([true, false, false], toggles.Select(static t => t.IsOn));

        // Only the new choice is set by the test; switching off the first toggle is the group's
        // work.
        toggles[2].IsOn = true;
        Assert.Equal([false, false, true], toggles.Select(static t => t.IsOn));
        Assert.Same(toggles[2], group.currentOn);

        // The group does not force a replacement, so having no choice at all is a valid state.
        toggles[2].IsOn = false;
        Assert.Equal([false, false, false], toggles.Select(static t => t.IsOn));
    }
}
