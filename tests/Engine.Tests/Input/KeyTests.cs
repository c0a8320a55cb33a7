using PlayIsles.Engine.Input;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Input;

public sealed class KeyTests
{
    [Fact]
    public void A_key_is_down_for_exactly_the_frame_it_was_pressed_and_held_until_released()
    {
        using World world = TestWorld.Create();
        var seen = new List<string>();
        world.Node("watcher").With<KeyWatcher>(w => w.Seen = seen);
        InputState input = world.Input;

        input.PressKey(Key.Back);
        world.Step(3);
        input.ReleaseKey(Key.Back);
        world.Step(2);
        input.PressKey(Key.Escape);
        input.ReleaseKey(Key.Escape);
        world.Step();

        Assert.Equal(
        [
            "0: Back down held",
            "1: held",
            "2: held",
            "3: Back up",
            "4:",
            "5: Escape down Escape up",
        ],
        seen);
    }

    [Fact]
    public void Keys_pressed_during_a_frame_apply_at_the_next_input_phase()
    {
        using World world = TestWorld.Create();
        world.Step();
        world.Input.PressKey(Key.Enter);

        Assert.False(world.Input.GetKeyDown(Key.Enter));
        world.Step();
        Assert.True(world.Input.GetKeyDown(Key.Enter));
        Assert.True(world.Input.AnyKeyDown);
        Assert.False(world.Input.GetKey(Key.Space));
        Assert.False(world.Input.GetKey((Key)9999));
    }

    public sealed class KeyWatcher : Component
    {
        public List<string> Seen = [];

        protected internal override void OnUpdate()
        {
            InputState input = World.Input;
            var line = new List<string>();
            foreach (Key key in new[] { Key.Back, Key.Escape })
            {
                if (input.GetKeyDown(key))
                {
                    line.Add(key + " down");
                }

                if (input.GetKey(key))
                {
                    line.Add("held");
                }

                if (input.GetKeyUp(key))
                {
                    line.Add(key + " up");
                }
            }

            Seen.Add($"{World.Clock.FrameCount}:{(line.Count > 0 ? " " : string.Empty)}{string.Join(' ', line)}");
        }
    }
}
