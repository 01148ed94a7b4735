/*
 * Checks that a new TestHost puts process-wide settings back to their defaults, 10 seconds and 5
 * routines, after an earlier host's block changed both and was disposed.
 */
using Foundation.Base;
using Foundation.IO;
using TestSupport;

namespace Foundation.Tests.Base;

public sealed class ProcessResetTests
{
    [Fact]
    public void Settings_a_test_changes_are_back_at_their_defaults_for_the_next_test()
    {
        using (new TestHost(FoundationModule.WithDependencies))
        {
            FileHelper.BlockingReadSeconds = 0.3;
            RoutineManager.MaxRunningRoutinesCount = 1;
        }
        using var next = new TestHost(FoundationModule.WithDependencies);

        Assert.Equal((10.0, 5), (FileHelper.BlockingReadSeconds, RoutineManager.MaxRunningRoutinesCount));
    }
}
