/*
 * Checks that EngineAnimationCurve interpolates linearly between keys and holds the end values
 * outside them.
 */
namespace Quarn.Tests.Values;

public sealed class EngineAnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 7.5f)]
    [InlineData(3f, 5f)]
    public void Evaluate_BetweenAndOutsideKeys_InterpolatesOrClamps(float time, float expected)
    {
        var curve = new EngineAnimationCurve();
        // Keys are added out of order, so the curve must order them by time: 1.5 lies halfway
        // between 10 and 5, giving 7.5.
        curve.AddKey(2f, 5f);
        curve.AddKey(0f, 0f);
        curve.AddKey(1f, 10f);

        Assert.Equal(expected, curve.Evaluate(time));
    }

    [Fact]
    public void Evaluate_NoKeys_Zero()
    {
        Assert.Equal(0f, new EngineAnimationCurve().Evaluate(1f));
    }
}
