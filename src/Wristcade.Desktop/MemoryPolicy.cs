using System.Runtime;

namespace Wristcade.Desktop;

/// <summary>
/// When the run gives memory back to the system: after each build of a front end, and once, when
/// everything is on the GPU, at a moment nobody sees.
/// </summary>
sealed class MemoryPolicy(Func<bool> uploadsDone, Func<bool> stillMoment, Action dropUploadedPixels, FrameReport? report)
{
    /// <summary>The one late collection has been made: the pictures hold their pixels no more.</summary>
    public bool HandedBack { get; private set; }

    /// <summary>
    /// The build leaves large buffers behind (the content file read, or the painting and synthesizing
    /// when there was none): one compacting collection (10-30 ms, before the first frame of the front end)
    /// gives them back to the system rather than holding them for the whole run.
    /// </summary>
    public static void AfterBuild()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>
    /// At the start of a frame. Once everything has been uploaded and the content cache has its file, the
    /// pictures' pixels live on the GPU only. The build's peak leaves the collector holding several times
    /// what lives: one compacting collection that also hands the free memory back to the system (a
    /// background one leaves some 50 MB more). It stops the frame for 10 to 80 ms, so it waits for a
    /// moment nobody sees: a tip or the guide up over a screen that holds still, or, failing that, 15 s in.
    /// </summary>
    public void BeforeFrame(int frame, double seconds)
    {
        if (HandedBack || frame % 10 != 0 || frame < 60 || !uploadsDone() || !(stillMoment() || seconds > 15)) return;
        HandedBack = true;
        report?.Collecting(frame, stillMoment());
        dropUploadedPixels();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
