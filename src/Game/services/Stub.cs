using System.Globalization;
using PlayIsles.Engine;

namespace QuabPlugin
{
    /// <summary>The analytics facade: it accepts events from every part of the game, sends nothing and never throws.</summary>
    public static class Stub
    {
        private static readonly WorldStatic<Action<string, string?[]>?> ListenerSlot = new(static () => null);

        /// <summary>
        /// Who hears this world's events with their tidied parameters (a test, a debugging aid); none as
        /// shipped, so the events go nowhere.
        /// </summary>
        public static Action<string, string?[]>? Listener
        {
            get => ListenerSlot.Value;
            set => ListenerSlot.Value = value;
        }

        public static void LogEvent(string name, string?[]? parameters)
        {
            try
            {
                ArgumentNullException.ThrowIfNull(parameters);
                string?[] tidy = new string?[parameters.Length];
                for (int i = 0; i < parameters.Length; i++)
                {
                    tidy[i] = parameters[i]?.Trim().Replace(' ', '_');
                }

                _ = IsServiceReady();
                Listener?.Invoke(name, tidy);
            }
#pragma warning disable CA1031 // analytics must never disturb the game
            catch (Exception ex)
#pragma warning restore CA1031
            {
                PlayIsles.Engine.Log.Error($"Analytics event '{name}' failed: {ex.Message}");
            }
        }

        public static void LogEvent(string name, string parameterName, double parameterValue)
        {
            try
            {
                _ = IsServiceReady();
            }
#pragma warning disable CA1031 // analytics must never disturb the game
            catch (Exception ex)
#pragma warning restore CA1031
            {
                PlayIsles.Engine.Log.Error($"Analytics event '{name}' failed: {ex.Message}");
            }
        }

        public static void SetUserProperty(string name, string property) => _ = IsServiceReady();

        /// <summary>Writes the text, formatted with the arguments when there are any, to the log.</summary>
        public static void Log(string logText, params object?[]? parameters) => PlayIsles.Engine.Log.Debug(Format(logText, parameters));

        public static void LogError(string logText, params object?[]? parameters) => PlayIsles.Engine.Log.Error(Format(logText, parameters));

        // A text with braces but no arguments is written as it stands, never parsed as a format.
        private static string Format(string? text, object?[]? parameters)
        {
            if (text is null)
            {
                return string.Empty;
            }

            if (parameters is null || parameters.Length == 0)
            {
                return text;
            }

            try
            {
                return string.Format(CultureInfo.InvariantCulture, text, parameters);
            }
            catch (FormatException)
            {
                return text;
            }
        }

        private static bool IsServiceReady() => PluginManager.IsReady;
    }
}
