using PlayIsles.Engine;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// Switches asked for every frame and carried out a fixed delay later, as one late action a frame
    /// would be, without a routine each: one queue per delay of the switches asked for, "on" after
    /// <c>onDelay</c> and "off" after <c>offDelay</c>. Of the switches that fall due in one frame, the
    /// one asked for last wins, as the last of the late actions run would.
    /// </summary>
    public sealed class LateSwitches
    {
        private readonly Queue onQueue = new();
        private readonly Queue offQueue = new();

        /// <summary>Asks for a switch to <paramref name="on"/>, <paramref name="delay"/> seconds from this frame.</summary>
        public void Ask(bool on, float delay)
        {
            Queue queue = on ? onQueue : offQueue;
            queue.Push(FrameTime.FrameCount, FrameTime.Time + delay);
        }

        /// <summary>Takes every switch due now; true with the winning one's setting when any fell due.</summary>
        public bool TakeDue(out bool on)
        {
            long frame = FrameTime.FrameCount;
            float time = FrameTime.Time;
            long onAsked = onQueue.PopDue(frame, time);
            long offAsked = offQueue.PopDue(frame, time);
            on = onAsked > offAsked;
            return onAsked >= 0 || offAsked >= 0;
        }

        /// <summary>Forgets every pending switch (their late actions stop with the node).</summary>
        public void Clear()
        {
            onQueue.Clear();
            offQueue.Clear();
        }

        /// <summary>A ring of (frame asked, time due), due times rising; it grows only while its delay grows.</summary>
        private sealed class Queue
        {
            private long[] frames = new long[64];
            private float[] dues = new float[64];
            private int head;
            private int count;

            public void Push(long frame, float due)
            {
                if (count == frames.Length)
                {
                    Grow();
                }

                int at = (head + count) % frames.Length;
                frames[at] = frame;
                dues[at] = due;
                count++;
            }

            /// <summary>Removes the due entries; returns the frame the last of them was asked in, or −1.</summary>
            public long PopDue(long frame, float time)
            {
                long last = -1;
                while (count > 0 && frames[head] < frame && time >= dues[head])
                {
                    last = frames[head];
                    head = (head + 1) % frames.Length;
                    count--;
                }

                return last;
            }

            public void Clear()
            {
                head = 0;
                count = 0;
            }

            private void Grow()
            {
                var biggerFrames = new long[frames.Length * 2];
                var biggerDues = new float[frames.Length * 2];
                for (int i = 0; i < count; i++)
                {
                    biggerFrames[i] = frames[(head + i) % frames.Length];
                    biggerDues[i] = dues[(head + i) % frames.Length];
                }

                frames = biggerFrames;
                dues = biggerDues;
                head = 0;
            }
        }
    }
}
