using System.Runtime.CompilerServices;

namespace Zul.Platform;

/// <summary>
/// How a part of the game stops the host with an exit code other than 0 (a bad script: 2, a failed
/// script check: 1). The first request of a host wins; the app reads it after the host has run.
/// </summary>
public static class HostExit
{
    static readonly ConditionalWeakTable<IHost, StrongBox<int>> codes = new();

    /// <summary>Asks <paramref name="host"/> to stop after this frame and the process to end with <paramref name="code"/>.</summary>
    public static void Request(IHost host, int code)
    {
        ArgumentNullException.ThrowIfNull(host);
        codes.TryAdd(host, new StrongBox<int>(code));
        host.RequestQuit();
    }

    /// <summary>The same for the running host (nothing happens without one).</summary>
    public static void Request(int code)
    {
        if (Application.Host is { } h) Request(h, code);
    }

    /// <summary>The exit code asked for on <paramref name="host"/>, or null when none was.</summary>
    public static int? CodeFor(IHost host) => codes.TryGetValue(host, out var box) ? box.Value : null;
}
