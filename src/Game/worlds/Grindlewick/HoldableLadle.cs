namespace Lorvik.Grindlewick
{
#pragma warning disable CA1715 // the kitchen tools' shared name
    /// <summary>A tool that hangs on a ladle stand.</summary>
    public interface HoldableLadle
#pragma warning restore CA1715
    {
        /// <summary>Puts the tool back into its hanging pose.</summary>
        void SetStartRotation();
    }
}
