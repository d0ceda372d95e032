using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Morphstrike.Audio;

/// <summary>
/// Keeps the ALSA library from writing its own error lines to the console while the sound card is
/// looked for. On a machine without a sound card it prints a page of them for every device name it
/// tries; the game says once that it runs without sound instead. Where ALSA is not present there is
/// nothing to quiet.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private static readonly delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int> SetHandler = Find();

    /// <summary>Quiets ALSA's error lines until the returned scope is disposed, which restores its own printer.</summary>
    public static Scope Quiet()
    {
        if (SetHandler != null)
        {
            SetHandler(&Ignore);
        }

        return new Scope();
    }

    // ALSA's handler is variadic; the arguments after the format are not read, so a handler that
    // declares the fixed ones only is called correctly.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int> Find()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library))
        {
            return null;
        }

        return NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export)
            ? (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)export
            : null;
    }

    public readonly struct Scope : IDisposable
    {
        /// <summary>A null handler puts back ALSA's default printer.</summary>
        public void Dispose()
        {
            if (SetHandler != null)
            {
                SetHandler(null);
            }
        }
    }
}
