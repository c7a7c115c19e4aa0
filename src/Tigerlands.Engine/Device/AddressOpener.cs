using System.Diagnostics;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Device;

/// <summary>
/// Opens web addresses in the desktop's browser through its opener (xdg-open), started directly with
/// the address as its only argument, never through a shell. Only absolute http and https addresses open.
/// </summary>
public sealed class AddressOpener
{
    /// <summary>Starts a program with arguments; replaceable for tests. Returns whether it started.</summary>
    public Func<string, IReadOnlyList<string>, bool> Launcher { get; set; } = StartProcess;

    /// <summary>The opener program.</summary>
    public string Program { get; set; } = "xdg-open";

    public static AddressOpener Of(GameHost host) => host.TryGet<AddressOpener>() ?? host.AddService(new AddressOpener());

    /// <summary>True for absolute http and https addresses with a host.</summary>
    public static bool IsOpenable(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address) || address.Length > 2048) return false;
        if (address.Any(ch => char.IsControl(ch) || char.IsWhiteSpace(ch))) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    /// <summary>Opens the address; false (with a warning in the log) when it is refused or the opener failed.</summary>
    public bool Open(string? address)
    {
        if (!IsOpenable(address, out var uri))
        {
            Log.Warning($"Not opening '{address}': only http and https addresses are opened");
            return false;
        }
        string text = uri!.AbsoluteUri;
        if (Launcher(Program, [text])) return true;
        Log.Warning($"Could not open {text} with {Program}");
        return false;
    }

    static bool StartProcess(string program, IReadOnlyList<string> arguments)
    {
        try
        {
            var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in arguments) info.ArgumentList.Add(a);
            using var p = Process.Start(info);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"{program} could not be started: {e.Message}");
            return false;
        }
    }
}
