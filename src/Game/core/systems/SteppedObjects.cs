using Core.Entities;
using PlayIsles.Engine;

namespace Core.Systems
{
    /// <summary>
    /// The registered objects the system's per-frame pass calls: those with a frame step of their own, and
    /// those a finger holds (the base step only follows the finger), so that a scene of thousands of
    /// objects lying still costs its frames nothing. The pass walks this registry in place; a change
    /// during the pass first copies what the pass has left to walk aside, so that the pass still sees
    /// the registry as it was when it began.
    /// </summary>
    internal sealed class SteppedObjects
    {
        private static readonly WorldStatic<Dictionary<Type, bool>> OwnFrameSteps = new(static () => []);
        private readonly SortedList<int, IObject> stepped = [];
        private readonly List<int> doneStepping = [];
        private readonly List<IObject> updateBuffer = [];

        // The world's table, looked up once: the pass asks it for every object it steps, every frame.
        private Dictionary<Type, bool>? ownFrameSteps;
        private SortedList<int, IObject>? updatePass;
        private int updatePassNext;
        private bool updatePassCopied;

        /// <summary>A newly registered object is called from the next pass on when it steps itself or a finger holds it.</summary>
        public void Add(int key, IObject iObject)
        {
            if (HasOwnFrameStep(iObject) || iObject.IsSelected)
            {
                BeforeChange();
                stepped.TryAdd(key, iObject);
            }
        }

        /// <summary>A registered object a finger took is called every frame from the next pass on, until it is let go.</summary>
        public void KeepStepping(int key, IObject iObject)
        {
            if (!stepped.ContainsKey(key))
            {
                BeforeChange();
                stepped.Add(key, iObject);
            }
        }

        public void Remove(int key)
        {
            BeforeChange();
            stepped.Remove(key);
        }

        public void Clear() => stepped.Clear();

        /// <summary>
        /// Every object stepped when the pass begins, in ascending key order, gets <see cref="IObject.IUpdate"/>
        /// while <paramref name="registry"/> still holds it; those whose step is the base one are called
        /// only while a finger holds them.
        /// </summary>
        public void Run(SortedList<int, IObject> registry)
        {
            SortedList<int, IObject> walked = stepped;
            int count = walked.Count;
            updatePass = walked;
            updatePassCopied = false;
            try
            {
                int i = 0;
                while (i < count && !updatePassCopied)
                {
                    int key = walked.GetKeyAtIndex(i);
                    IObject iObject = walked.GetValueAtIndex(i);
                    updatePassNext = i + 1;

                    // Taken out of the object table behind the registration methods' backs: no longer called.
                    if (registry.TryGetValue(key, out IObject? registered) && ReferenceEquals(registered, iObject))
                    {
                        Step(iObject);
                    }
                    else
                    {
                        doneStepping.Add(key);
                    }

                    if (!iObject.IsSelected && !HasOwnFrameStep(iObject))
                    {
                        doneStepping.Add(key);
                    }

                    i++;
                    if (!updatePassCopied && walked.Count != count)
                    {
                        // Changed behind the registration methods' backs: go on after the last key called.
                        i = FirstIndexAbove(walked, key);
                        count = walked.Count;
                    }
                }

                if (updatePassCopied)
                {
                    updatePass = null;
                    foreach (IObject iObject in updateBuffer)
                    {
                        Step(iObject);
                    }
                }
            }
            finally
            {
                updatePass = null;
                updateBuffer.Clear();
                StopSteppingTheDone(registry);
            }
        }

        /// <summary>Objects let go (or gone from the table) during the pass leave the stepped registry, unless a finger took them again.</summary>
        private void StopSteppingTheDone(SortedList<int, IObject> registry)
        {
            foreach (int key in doneStepping)
            {
                if (stepped.TryGetValue(key, out IObject? iObject)
                    && (!registry.TryGetValue(key, out IObject? registered) || !ReferenceEquals(registered, iObject) || (!iObject.IsSelected && !HasOwnFrameStep(iObject))))
                {
                    stepped.Remove(key);
                }
            }

            doneStepping.Clear();
        }

        private static void Step(IObject iObject)
        {
            if (iObject != null && iObject.IsActiveAndEnabled)
            {
                iObject.IUpdate();
            }
        }

        /// <summary>Before the registry being walked changes, the objects the pass has yet to reach are copied aside.</summary>
        private void BeforeChange()
        {
            if (updatePass == null || updatePassCopied || !ReferenceEquals(updatePass, stepped))
            {
                return;
            }

            updatePassCopied = true;
            for (int i = updatePassNext; i < updatePass.Count; i++)
            {
                updateBuffer.Add(updatePass.GetValueAtIndex(i));
            }
        }

        private static int FirstIndexAbove(SortedList<int, IObject> registry, int key)
        {
            int low = 0;
            int high = registry.Count;
            while (low < high)
            {
                int middle = (low + high) >>> 1;
                if (registry.GetKeyAtIndex(middle) <= key)
                {
                    low = middle + 1;
                }
                else
                {
                    high = middle;
                }
            }

            return low;
        }

        private bool HasOwnFrameStep(IObject iObject)
        {
            Dictionary<Type, bool> known = ownFrameSteps ??= OwnFrameSteps.Value;
            Type type = iObject.GetType();
            if (!known.TryGetValue(type, out bool own))
            {
                own = type.GetMethod(nameof(IObject.IUpdate), Type.EmptyTypes)!.DeclaringType != typeof(IObject);
                known.Add(type, own);
            }

            return own;
        }
    }
}
