namespace MakiKitchen.Game.Qa;

/// <summary>What a scripted, autoplayed or traced run was asked to do (the program's command line, or a test).</summary>
public sealed record RunOptions
{
    /// <summary>Frames per game second of a headless run.</summary>
    public int Fps { get; init; } = 60;
    /// <summary>End the run when this scene opens.</summary>
    public string? UntilScene { get; init; }
    /// <summary>End the run after this much game time.</summary>
    public double? MaxSeconds { get; init; }
    /// <summary>A JSON file of steps (see <see cref="ScriptParser"/>).</summary>
    public string? ScriptPath { get; init; }
    /// <summary>Steps given directly instead of a file (tests).</summary>
    public IReadOnlyList<ScriptStep>? Script { get; init; }
    /// <summary>Open this scene right after the first scene has started.</summary>
    public string? StartScene { get; init; }
    public int? Sushi { get; init; }
    public int? Box { get; init; }
    /// <summary>Play every scene by its playbook, through the real input path.</summary>
    public bool Autoplay { get; init; }
    /// <summary>Write the JSON-lines trace here.</summary>
    public string? TracePath { get; init; }
    /// <summary>Write the trace to this writer instead of a file (tests); the run does not close it.</summary>
    public TextWriter? TraceWriter { get; init; }
    /// <summary>Adds activation, enable and tween lines to the trace.</summary>
    public bool TraceFull { get; init; }
    /// <summary>Stations to show as placeholders even when they are built.</summary>
    public IReadOnlyCollection<string>? Placeholders { get; init; }
}
