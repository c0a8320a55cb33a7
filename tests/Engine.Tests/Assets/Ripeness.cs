/*
 * Flag values that combine, so Green with Soft is 5.
 */
namespace PlayIsles.Engine.Tests.Assets;

[Flags]
public enum Ripeness
{
    None = 0,
    Green = 1,
    Ripe = 2,
    Soft = 4,
}
