using System.Numerics;
using PlayIsles.Engine.Physics;

namespace PlayIsles.Engine.Tests.Physics;

/// <summary>The quick box tests must answer exactly as the general outline tests do.</summary>
public sealed class ShapeAgreementTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void Box_tests_agree_with_the_general_outline_tests(int seed)
    {
        var random = new Random(seed);
        Span<Vector2> a = stackalloc Vector2[4];
        Span<Vector2> b = stackalloc Vector2[4];
        int overlaps = 0;
        for (int i = 0; i < 20000; i++)
        {
            FillBox(random, a);
            FillBox(random, b);
            var center = new Vector2(Next(random, -3f, 3f), Next(random, -3f, 3f));
            float radius = Next(random, 0f, 1.5f);

            bool quick = ShapeTests.Overlaps(new Shape(a, isConvex: true, isBox: true), new Shape(b, isConvex: true, isBox: true));
            bool general = ShapeTests.Overlaps(new Shape(a, isConvex: true), new Shape(b, isConvex: false));
            Assert.Equal(general, quick);

            bool quickCircle = ShapeTests.Overlaps(new Shape(center, radius), new Shape(a, isConvex: true, isBox: true));
            bool generalCircle = ShapeTests.Overlaps(new Shape(center, radius), new Shape(a, isConvex: false));
            Assert.Equal(generalCircle, quickCircle);
            overlaps += quick ? 1 : 0;
        }

        Assert.InRange(overlaps, 2000, 18000); // both answers are well represented
    }

    private static void FillBox(Random random, Span<Vector2> corners)
    {
        var center = new Vector2(Next(random, -2f, 2f), Next(random, -2f, 2f));
        float angle = Next(random, 0f, MathF.Tau);
        var u = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * Next(random, 0.1f, 2f);
        var v = new Vector2(-MathF.Sin(angle), MathF.Cos(angle)) * Next(random, 0.1f, 2f);
        corners[0] = center - u - v;
        corners[1] = center + u - v;
        corners[2] = center + u + v;
        corners[3] = center - u + v;
    }

    private static float Next(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));
}
