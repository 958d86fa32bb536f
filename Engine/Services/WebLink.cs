using System.Diagnostics;

namespace Engine;

/// <summary>
/// Opens a web page in the desktop's browser. Only https addresses are opened; the address goes to the
/// opener (xdg-open) as one argument, never through a shell.
/// </summary>
public static class WebLink
{
    public const string Opener = "xdg-open";

    private static Func<ProcessStartInfo, bool> launcher = DefaultLauncher;

    /// <summary>Starts the opener process; replaceable for tests (for one flow with a <see cref="DeviceScope"/>).
    /// Answers whether a process was started.</summary>
    public static Func<ProcessStartInfo, bool> Launcher
    {
        get => DeviceScope.Active is { } scope ? scope.Launcher : launcher;
        set
        {
            if (DeviceScope.Active is { } scope)
            {
                scope.Launcher = value;
            }
            else
            {
                launcher = value;
            }
        }
    }

    /// <summary>Opens the address; false (with a warning logged) when it is not a well-formed https address
    /// or the opener could not be started.</summary>
    public static bool Open(string? url)
    {
        if (!TryValidate(url, out var address))
        {
            Log.Warning($"WebLink refused to open {url ?? "(none)"}: only https addresses are opened.");
            return false;
        }
        var info = new ProcessStartInfo(Opener)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(address);
        try
        {
            if (Launcher(info))
            {
                return true;
            }

            Log.Warning($"WebLink could not start {Opener} for {address}.");
            return false;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            Log.Warning($"WebLink could not start {Opener} for {address}: {e.Message}");
            return false;
        }
    }

    /// <summary>An absolute https address with a host; gives its normalised form (spaces and the like escaped).</summary>
    public static bool TryValidate(string? url, out string address)
    {
        address = "";
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl))
        {
            return false;
        }

        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri))
        {
            return false;
        }

        if (uri.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(uri.Host) || uri.IsFile || uri.IsUnc)
        {
            return false;
        }

        address = uri.AbsoluteUri;
        // An argument starting with '-' would be read as an option by the opener.
        return !address.StartsWith('-');
    }

    internal static bool DefaultLauncher(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null;
    }
}
