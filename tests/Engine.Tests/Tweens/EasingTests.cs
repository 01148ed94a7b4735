/*
 * Checks the engine's easing curves against the same curves computed independently in double
 * precision. AllEases feeds the theory one ease at a time; the theory fixes both ends exactly and
 * then compares 63 inner points with Reference. A second test pins a few hand-computed values that
 * don't pass through Reference, so a mistake shared by both formula sets would still show at those
 * points.
 */
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public sealed class EasingTests
{
    // Reference values written out from the textbook formulas in double precision.
    private static double Reference(Ease ease, double t)
    {
        // c3 is c1 + 1, which makes InBack end at 1: c3 - c1 = 1 at t = 1.
        const double c1 = 1.70158, c2 = c1 * 1.525, c3 = c1 + 1, c4 = 2 * Math.PI / 3, c5 = 2 * Math.PI / 4.5;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1 - Math.Cos(t * Math.PI / 2),
            Ease.OutSine => Math.Sin(t * Math.PI / 2),
            Ease.InOutSine => -(Math.Cos(Math.PI * t) - 1) / 2,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1 - (1 - t) * (1 - t),
            Ease.InOutQuad => t < 0.5 ? 2 * t * t : 1 - Math.Pow(-2 * t + 2, 2) / 2,
            Ease.InCubic => Math.Pow(t, 3),
            Ease.OutCubic => 1 - Math.Pow(1 - t, 3),
            Ease.InOutCubic => t < 0.5 ? 4 * Math.Pow(t, 3) : 1 - Math.Pow(-2 * t + 2, 3) / 2,
            Ease.InQuart => Math.Pow(t, 4),
            Ease.OutQuart => 1 - Math.Pow(1 - t, 4),
            Ease.InOutQuart => t < 0.5 ? 8 * Math.Pow(t, 4) : 1 - Math.Pow(-2 * t + 2, 4) / 2,
            Ease.InQuint => Math.Pow(t, 5),
            Ease.OutQuint => 1 - Math.Pow(1 - t, 5),
            Ease.InOutQuint => t < 0.5 ? 16 * Math.Pow(t, 5) : 1 - Math.Pow(-2 * t + 2, 5) / 2,
            Ease.InExpo => Math.Pow(2, 10 * t - 10),
            Ease.OutExpo => 1 - Math.Pow(2, -10 * t),
            Ease.InOutExpo => t < 0.5 ? Math.Pow(2, 20 * t - 10) / 2 : (2 - Math.Pow(2, -20 * t + 10)) / 2,
            Ease.InBack => c3 * t * t * t - c1 * t * t,
            Ease.OutBack => 1 + c3 * Math.Pow(t - 1, 3) + c1 * Math.Pow(t - 1, 2),
            Ease.InOutBack => t < 0.5
                ? Math.Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) / 2
                : (Math.Pow(2 * t - 2, 2) * ((c2 + 1) * (t * 2 - 2) + c2) + 2) / 2,
            Ease.InElastic => -Math.Pow(2, 10 * t - 10) * Math.Sin((t * 10 - 10.75) * c4),
            Ease.OutElastic => Math.Pow(2, -10 * t) * Math.Sin((t * 10 - 0.75) * c4) + 1,
            Ease.InOutElastic => t < 0.5
                ? -(Math.Pow(2, 20 * t - 10) * Math.Sin((20 * t - 11.125) * c5)) / 2
                : Math.Pow(2, -20 * t + 10) * Math.Sin((20 * t - 11.125) * c5) / 2 + 1,
            Ease.OutBounce => Bounce(t),
            Ease.InBounce => 1 - Bounce(1 - t),
            Ease.InOutBounce => t < 0.5 ? (1 - Bounce(1 - 2 * t)) / 2 : (1 + Bounce(2 * t - 1)) / 2,
            _ => throw new ArgumentOutOfRangeException(nameof(ease)),
        };

        // The branches are tried in rising order of x, and each one shifts x to the centre of its
        // own parabola.
        static double Bounce(double x)
        {
            const double n1 = 7.5625, d1 = 2.75;
            if (x < 1 / d1) return n1 * x * x;
            // C# evaluates left to right, so the assignment shrinks x before the second factor
            // reads it, and the product is a square. For x = 0.5 the shifted x is about -0.04545,
            // giving 0.015625 + 0.75 = 0.765625.
            if (x < 2 / d1) return n1 * (x -= 1.5 / d1) * x + 0.75;
            if (x < 2.5 / d1) return n1 * (x -= 2.25 / d1) * x + 0.9375;
            return n1 * (x -= 2.625 / d1) * x + 0.984375;
        }
    }

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Unset has no formula, and Reference throws for it. A newly added ease joins the theory
        // by itself and fails there until Reference has an arm for it.
        foreach (var e in Enum.GetValues<Ease>())
            if (e != Ease.Unset) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseFollowsItsFormulaAndKeepsItsEnds(Ease ease)
    {
        // The ends are compared with exact constants because a formula may miss them: InExpo gives
        // 2^-10, about 0.00098, at t = 0.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        for (var i = 1; i < 64; i++)
        {
            // Sixty-fourths are exact in both float and double, so the cast below adds no error of
            // its own.
            var t = i / 64.0;
            Assert.Equal(Reference(ease, t), Easing.Evaluate(ease, (float)t), 4);
        }
    }

    [Fact]
    public void KnownPointsOfTheCommonEases()
    {
        // 1 + 2.70158 * (-0.125) + 1.70158 * 0.25 = 1.0876975; InBack below is 1 minus this.
        Assert.Equal(1.0876975f, Easing.Evaluate(Ease.OutBack, 0.5f), 5);
        Assert.Equal(0.875f, Easing.Evaluate(Ease.OutCubic, 0.5f), 6);
        Assert.Equal(0.5f, Easing.Evaluate(Ease.InOutSine, 0.5f), 6);
        Assert.Equal(0.96875f, Easing.Evaluate(Ease.OutQuint, 0.5f), 6);
        Assert.Equal(-0.0876975f, Easing.Evaluate(Ease.InBack, 0.5f), 5);
    }
}
