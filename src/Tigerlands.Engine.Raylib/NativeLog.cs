using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tigerlands.Engine.Raylib;

/// <summary>
/// raylib's own lines (window, graphics, sound) and the sound card library's complaints go to the log
/// file at debug level instead of the terminal; raylib's errors still reach the terminal. The game says
/// what matters to the player itself (no audio device, no window).
/// </summary>
public static unsafe class NativeLog
{
    const int MessageBytes = 1024;
    static bool installed;

    [DllImport("libc.so.6", EntryPoint = "vsnprintf")]
    static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    /// <summary>Before the window or the audio device opens; once is enough.</summary>
    public static void Install()
    {
        if (installed) return;
        installed = true;
        try
        {
            RL.SetTraceLogCallback(&OnRaylibLine);
            RL.SetTraceLogLevel(TraceLogLevel.Info);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return; // no raylib: nothing will talk
        }
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // The sound library opens the same libasound; its default handler prints every failed probe.
            SetAlsaErrorHandler(&OnAlsaLine);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no ALSA on this machine: nothing to quieten
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnRaylibLine(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text = Format(format, args);
            if (level >= (int)TraceLogLevel.Error) Log.Error("raylib: " + text);
            else Log.Debug((level == (int)TraceLogLevel.Warning ? "raylib warning: " : "raylib: ") + text);
        }
        catch (Exception)
        {
            // a log line must never take the game down from inside native code
        }
    }

    // The library's handler is variadic; its arguments after the format are not read, so the format is logged as it is.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnAlsaLine(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            Log.Debug($"alsa: {Marshal.PtrToStringUTF8((IntPtr)function)}: {Marshal.PtrToStringUTF8((IntPtr)format)?.TrimEnd()}");
        }
        catch (Exception)
        {
        }
    }

    static string Format(sbyte* format, sbyte* args)
    {
        if (format == null) return "";
        if (OperatingSystem.IsLinux())
        {
            try
            {
                // One pass only: the argument list cannot be walked twice.
                byte* buffer = stackalloc byte[MessageBytes];
                int n = VsnPrintf(buffer, MessageBytes, format, args);
                if (n >= 0) return Marshal.PtrToStringUTF8((IntPtr)buffer, Math.Min(n, MessageBytes - 1));
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }
        }
        return Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
    }
}
