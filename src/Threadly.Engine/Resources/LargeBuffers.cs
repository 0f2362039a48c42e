namespace Threadly.Engine.Resources;

/// <summary>
/// A photo or a shared picture passes through a few buffers as large as the window (the frame read back, its
/// RGB copy, the encoder's rows and output), which live on the large object heap until the next full
/// collection: a photo and a share a moment apart would otherwise hold both sets at once. Once a picture is
/// written, its worker asks for that collection in the background, so the frames go on meanwhile.
/// </summary>
public static class LargeBuffers
{
    /// <summary>Call on the worker once the picture's buffers are no longer used.</summary>
    public static void GiveBack() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
}
