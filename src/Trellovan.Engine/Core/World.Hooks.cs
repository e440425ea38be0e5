namespace Trellovan.Engine;

/// <summary>What the host and the game tell each other beyond the frame, without knowing each other's classes.</summary>
public sealed partial class World
{
    readonly List<Task> background = new();

    /// <summary>Hands over work the game runs off the main thread (its sounds being made at the start).</summary>
    public void RunsInBackground(Task work) { lock (background) background.Add(work); }

    /// <summary>Done once all the background work handed over so far is (the host tidies memory after it).</summary>
    public Task BackgroundDone { get { lock (background) return Task.WhenAll(background); } }

    /// <summary>Raised when the host has saved a screenshot, with the file's name: the game shows a note.</summary>
    public event Action<string>? ScreenshotSaved;

    /// <summary>The host saved a screenshot into this file.</summary>
    public void TellScreenshotSaved(string fileName) => ScreenshotSaved?.Invoke(fileName);
}
