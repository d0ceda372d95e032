using Morphstrike.Platform.Timing;

namespace Morphstrike.Platform.Content.Packs;

/// <summary>
/// An asynchronous pack load. The file is read and parsed on a worker, but the game sees the result
/// only on the frame loop: progress and the done flag change at the start of a frame (or inside
/// <see cref="WaitForCompletion"/>), never halfway through one. After completion the progress stays 1,
/// and <see cref="Pack"/> holds the loaded pack or is null when the file was refused.
/// </summary>
public sealed class PackLoadOperation : IAsyncOperation
{
    private readonly ContentPackLoader? _loader;
    private volatile float _workerProgress;

    internal PackLoadOperation(string filePath, ContentPackLoader? loader, long completesOnFrame)
    {
        FilePath = filePath;
        _loader = loader;
        CompletesOnFrame = completesOnFrame;
    }

    /// <summary>The full path of the file being loaded.</summary>
    public string FilePath { get; }

    public bool IsDone { get; private set; }

    public float Progress { get; private set; }

    /// <summary>The loaded pack once done; null while loading and when the file was refused.</summary>
    public ContentPack? Pack { get; private set; }

    /// <summary>Why the file was refused, when it was.</summary>
    public string? Error { get; private set; }

    internal Task<ContentPack>? Work { get; set; }

    internal long RequestedOnFrame { get; init; }

    /// <summary>The frame on which the load becomes done, or 0 when it completes as soon as the worker has.</summary>
    internal long CompletesOnFrame { get; }

    internal float WorkerProgress
    {
        get => ReadProgress?.Invoke() ?? _workerProgress;
        set => _workerProgress = value;
    }

    /// <summary>Where the progress of a read begun before the load (a <see cref="PackPreread"/>) is read from.</summary>
    internal Func<float>? ReadProgress { get; set; }

    /// <summary>
    /// Blocks the frame until the pack is read and parsed, then completes the load at once. Only for
    /// the frame loop: the frame stalls on purpose (a pack load right after a transfer).
    /// </summary>
    public ContentPack? WaitForCompletion()
    {
        if (!IsDone)
        {
            _loader?.CompleteNow(this);
        }

        return Pack;
    }

    internal void ShowProgress(float progress) => Progress = Math.Clamp(progress, 0f, 0.99f);

    internal void Succeed(ContentPack pack)
    {
        Pack = pack;
        Finish();
    }

    internal void Fail(string error)
    {
        Error = error;
        Finish();
    }

    private void Finish()
    {
        Progress = 1f;
        IsDone = true;
    }
}
