using BenchmarkDotNet.Running;
using PlayIsles.Host.Bench;
using PlayIsles.Host.Display;

if (args.Length == 1 && args[0] == "--sizes")
{
    // Bytes per message for the 500-sprite scene, which the timing runs do not show.
    using var scene = new SpriteScene();
    var encoder = new DisplayListEncoder(new PlayIsles.Host.AssetTable());
    var output = new ByteWriter();
    encoder.Capture(scene.World);
    encoder.WriteKeyframe(output);
    Console.WriteLine($"keyframe: {output.Length} bytes");
    scene.MoveAll();
    encoder.Capture(scene.World);
    encoder.WriteDelta(output);
    Console.WriteLine($"every sprite moved: {output.Length} bytes");
    scene.MoveOne();
    encoder.Capture(scene.World);
    encoder.WriteDelta(output);
    Console.WriteLine($"one sprite moved: {output.Length} bytes");
    encoder.Capture(scene.World);
    encoder.WriteDelta(output);
    Console.WriteLine($"nothing changed: {output.Length} bytes");
    var brush = new BrushStrokeBenchmarks();
    brush.Setup();
    Console.WriteLine($"one brush stroke on a 1024 x 1024 texture: {brush.MessageBytesOfOneStroke()} bytes");
    brush.Cleanup();
    return;
}

if (args.Length >= 1 && args[0] == "--at-rest")
{
    // CPU time of the host standing idle in each room, by thread: warm-up and window in seconds, then the rooms.
    double warmUp = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10.0;
    double window = args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 30.0;
    string[] rooms = args.Length > 3 ? args[3..] : ["Playroom", "CastleKitchen", "TessaryAirport"];
    foreach (string room in rooms)
    {
        await HostAtRest.RunAsync(warmUp, window, room);
    }
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(DisplayListBenchmarks).Assembly).Run(args);
