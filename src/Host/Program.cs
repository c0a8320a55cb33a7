using PlayIsles.Engine;

// Until the browser front end exists, the host steps a world headless and prints its log.
int frames = 600;
if (args.Length > 0 && int.TryParse(args[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int asked))
{
    frames = asked;
}

using var world = new World();
world.Log.AddSink(new ConsoleLogSink());
for (int i = 0; i < world.Scenes.BuildCount && i < 1; i++)
{
    world.Scenes.LoadAsync(i);
}

world.Step(frames);
world.Log.Info($"Ran {frames} frames ({world.Clock.Time:0.00} s of game time).");
