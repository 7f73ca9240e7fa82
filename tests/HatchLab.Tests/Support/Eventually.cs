using System.Diagnostics;

namespace HatchLab.Tests.Support;

/// <summary>Waits for work that finishes in the background (a local collector's answer); the deadline only guards against a hung test.</summary>
internal static class Eventually
{
    public static void WaitUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "gave up waiting: " + what);
            Thread.Sleep(2);
        }
    }
}
