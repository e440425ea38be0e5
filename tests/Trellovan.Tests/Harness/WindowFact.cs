namespace Trellovan.Tests;

/// <summary>
/// A test that opens the game's window. Where there is no display to open it on (or, for a test that clicks
/// like an input tool, no xdotool) it is reported as skipped, with the reason, rather than as passed.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string InputTool = "/usr/bin/xdotool";

    public WindowFactAttribute(bool needsInputTool = false)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY to open the window on (bash .ci/run starts Xvfb for it)";
        else if (needsInputTool && !File.Exists(InputTool))
            Skip = "no xdotool to click the window with";
    }
}

/// <summary>A table of cases that each open the game's window; skipped, with the reason, where there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY to open the window on (bash .ci/run starts Xvfb for it)";
    }
}
