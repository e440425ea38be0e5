using Trellovan.Engine;

namespace Trellovan.Tests;

/// <summary>The harness itself: a fault the game survives still fails the test, unless the test injected it and said so.</summary>
public class HarnessTests
{
    sealed class Faulty : Component
    {
        protected override void Update() => throw new InvalidOperationException("injected fault");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_logged_error_fails_the_test_unless_it_is_declared(bool declared)
    {
        using var g = GameHarness.Boot(1);
        g.Frames(2);
        if (declared) g.ExpectError("injected fault");
        new GameObject("faulty").AddComponent<Faulty>();
        if (declared)
        {
            g.Frames(3);
            // The game went on as shipped: one line a frame, and the frames kept coming.
            Assert.Equal(3, g.Errors.Count(l => l.Contains("error in Update of") && l.Contains("injected fault")));
        }
        else
        {
            var e = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => g.Frame());
            Assert.Contains("injected fault", e.Message);
            Assert.Contains("InvalidOperationException", e.Message);
        }
    }
}
