using System.Text;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Content.Packs;

/// <summary>
/// One scene of a loaded pack: the checked bytes of its document until it is first asked for, then the
/// scene read from them (or why it could not be read). The document is read once, whichever thread asks
/// first and however many ask at once; the bytes are let go as soon as they are read, or when the pack
/// is unloaded before anyone asked.
/// </summary>
internal sealed class PackScene
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly object _lock = new();
    private readonly ContentPack _pack;
    private readonly ISceneDocumentReader _reader;
    private ReadOnlyMemory<byte>? _bytes;
    private SceneDefinition? _scene;
    private string? _error;

    public PackScene(ContentPack pack, string path, ReadOnlyMemory<byte> bytes, ISceneDocumentReader reader)
    {
        _pack = pack;
        Path = path;
        _bytes = bytes;
        _reader = reader;
    }

    /// <summary>The scene's path in the pack, such as "Assets/Scenes/Level.scene".</summary>
    public string Path { get; }

    /// <summary>Whether the document's bytes are still held (not read yet, and the pack not unloaded).</summary>
    public bool HoldsBytes
    {
        get
        {
            lock (_lock)
            {
                return _bytes is not null;
            }
        }
    }

    /// <summary>Whether the document has been read, into a scene or into a refusal.</summary>
    public bool IsRead
    {
        get
        {
            lock (_lock)
            {
                return _scene is not null || _error is not null;
            }
        }
    }

    /// <summary>
    /// The scene, read now if nobody has read it yet. False with <paramref name="error"/> set when the
    /// document is no scene the reader accepts; false without one when the bytes were dropped unread.
    /// </summary>
    public bool TryGet(out SceneDefinition scene, out string? error)
    {
        lock (_lock)
        {
            if (_scene is null && _error is null && _bytes is { } bytes)
            {
                _bytes = null;
                try
                {
                    _scene = Read(bytes);
                }
                catch (PackRefusedException e)
                {
                    _error = e.Message;
                }
                catch (Exception e)
                {
                    // As a load reports a read that failed in a way the reader does not name.
                    _error = $"reading scene '{Path}' failed ({e.GetType().Name}: {e.Message})";
                }
            }

            scene = _scene!;
            error = _error;
            return _scene is not null;
        }
    }

    /// <summary>Lets the bytes of a document nobody read go; it is never read after this.</summary>
    public void Drop()
    {
        lock (_lock)
        {
            _bytes = null;
        }
    }

    private SceneDefinition Read(ReadOnlyMemory<byte> bytes)
    {
        string json;
        try
        {
            json = StrictUtf8.GetString(bytes.Span);
        }
        catch (DecoderFallbackException)
        {
            throw new PackRefusedException($"scene '{Path}' is not UTF-8 text");
        }

        try
        {
            return _reader.Read(PackFormat.SceneNameOf(Path), json, _pack);
        }
        catch (SceneDataException e)
        {
            throw new PackRefusedException($"scene '{Path}' was refused: {e.Message}");
        }
    }
}
