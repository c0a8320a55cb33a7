namespace QuabPlugin.UI.Parentalgate
{
    /// <summary>
    /// Keeps a child who mashes the gate from getting through by chance: wrong entries are counted across
    /// gates, every third in a row closes the gate, and each gate closed that way makes the next one wait
    /// longer before it asks again (30 s, 1 min, 2 min... up to 10 min). A right answer, or a new run,
    /// starts over.
    /// </summary>
    public sealed class GateLockout
    {
        public const int WrongEntriesPerGate = 3;
        public const float FirstWaitSeconds = 30f;
        public const float LongestWaitSeconds = 600f;

        private int wrongInARow;
        private int closedInARow;
        private double waitEndsAt = double.NegativeInfinity;

        /// <summary>The game time (seconds) until which a new gate waits before it asks.</summary>
        public double WaitEndsAt => waitEndsAt;

        public bool IsWaiting(double now) => now < waitEndsAt;

        /// <summary>Counts a wrong entry typed at <paramref name="now"/>; true when it closes the gate.</summary>
        public bool WrongEntry(double now)
        {
            if (++wrongInARow % WrongEntriesPerGate != 0)
            {
                return false;
            }

            closedInARow++;
            float wait = MathF.Min(FirstWaitSeconds * (1 << Math.Min(closedInARow - 1, 5)), LongestWaitSeconds);
            waitEndsAt = now + wait;
            return true;
        }

        public void Passed()
        {
            wrongInARow = 0;
            closedInARow = 0;
            waitEndsAt = double.NegativeInfinity;
        }
    }
}
