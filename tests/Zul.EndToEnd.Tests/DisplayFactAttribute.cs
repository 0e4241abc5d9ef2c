namespace Zul.EndToEnd.Tests;

/// <summary>A test that opens the real window: it runs only when a display is there (CI runs under Xvfb).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display: run under xvfb-run to include the real-window tests";
    }
}
