using PlayIsles.Engine;
using PlayIsles.Engine.Platform;

namespace QuabPlugin.UI
{
    /// <summary>
    /// Stands for the native alert callback: the native side answers "onButtonTapped" with this
    /// proxy's <see cref="Id"/> and the tapped button's text. The answer comes on the native thread,
    /// so the handler is queued to the frame loop rather than run there.
    /// </summary>
    public class DialogCallback
    {
        public const string ButtonTapped = "onButtonTapped";

        private readonly Action<string>? alertHandler;
        private readonly NativeBridge bridge;
        private readonly MainThreadQueue mainThread;
        private int answered;

        public DialogCallback(Action<string>? handler)
        {
            alertHandler = handler;
            World world = World.Current;
            bridge = world.Native;
            mainThread = world.MainThread;
            bridge.CallbackReceived += OnCallback;
        }

        /// <summary>How the native side names this proxy in its answer.</summary>
        public string Id { get; } = Guid.NewGuid().ToString("N");

        public void onButtonTapped(string btn)
        {
            if (Interlocked.Exchange(ref answered, 1) != 0)
            {
                return;
            }

            bridge.CallbackReceived -= OnCallback;
            mainThread.Enqueue(() =>
            {
                Log.Debug("Button tapped: " + btn);
                alertHandler?.Invoke(btn);
            });
        }

        public override string ToString() => Id;

        private void OnCallback(NativeCallback callback)
        {
            if (callback.Name == ButtonTapped && callback.Argument<string>(0) == Id)
            {
                onButtonTapped(callback.Argument<string>(1) ?? string.Empty);
            }
        }
    }
}
