namespace Oskerfell.Engine.Tests.Core;

/// <summary>What a run of frames costs the collector, read on the thread that runs them.</summary>
public static class FrameAllocation
{
    /// <summary>
    /// Runs <paramref name="frame"/> <paramref name="warmUp"/> times unmeasured (caches and first-use
    /// paths fill up), then <paramref name="frames"/> times, and returns the bytes allocated over those.
    /// </summary>
    public static long BytesOver(int frames, Action frame, int warmUp = 2)
    {
        for (var i = 0; i < warmUp; i++) frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
