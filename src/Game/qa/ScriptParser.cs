using System.Text.Json;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Game.Qa;

/// <summary>A script that cannot be run; the message names the step's index (from 0).</summary>
public sealed class ScriptException(string message) : Exception(message);

/// <summary>
/// Reads a run script: a JSON array of steps, each an object with "do" and the fields of its kind,
/// plus an optional "after" (seconds of game time to wait first, default 0):
/// <code>
/// {"do":"tap","object":NAME}
/// {"do":"drag","from":NAME,"to":NAME,"seconds":S}      (seconds default 0.5)
/// {"do":"down"|"move"|"up","x":X,"y":Y}                (design pixels, origin top left)
/// {"do":"back"}
/// {"do":"waitScene","name":NAME}
/// {"do":"waitActive","object":NAME}
/// {"do":"wait","seconds":S}
/// </code>
/// Unknown kinds, unknown or missing fields and values of the wrong type are errors.
/// </summary>
public static class ScriptParser
{
    /// <summary>The largest script read; a real one is a few kilobytes.</summary>
    public const long MaxBytes = 1024 * 1024;

    /// <summary>Reads a regular file of at most <see cref="MaxBytes"/> (a pipe or a device is refused, never waited on).</summary>
    public static IReadOnlyList<ScriptStep> ParseFile(string path)
    {
        string text;
        try
        {
            text = DataFolder.DecodeUtf8(RegularFile.ReadAll(path, MaxBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptException($"Cannot read the script \"{path}\": {e.Message}");
        }
        return Parse(text);
    }

    public static IReadOnlyList<ScriptStep> Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ScriptException($"The script is not valid JSON: {e.Message}");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
                throw new ScriptException("The script must be a JSON array of steps.");
            var steps = new List<ScriptStep>();
            int index = 0;
            foreach (var element in doc.RootElement.EnumerateArray())
                steps.Add(ParseStep(element, index++));
            return steps;
        }
    }

    /// <summary>The largest number a step takes: about 31 years in seconds, far beyond any screen in pixels.</summary>
    const double MaxNumber = 1e9;

    static ScriptStep ParseStep(JsonElement e, int index)
    {
        string Where() => $"Script step {index}";
        if (e.ValueKind != JsonValueKind.Object) throw new ScriptException($"{Where()}: a step must be a JSON object.");
        if (!e.TryGetProperty("do", out var kindValue) || kindValue.ValueKind != JsonValueKind.String)
            throw new ScriptException($"{Where()}: \"do\" is missing or not a text.");
        string kind = kindValue.GetString()!;

        (StepKind Kind, string[] Required, string[] Optional) shape = kind switch
        {
            "tap" => (StepKind.Tap, ["object"], []),
            "drag" => (StepKind.Drag, ["from", "to"], ["seconds"]),
            "down" => (StepKind.Down, ["x", "y"], []),
            "move" => (StepKind.Move, ["x", "y"], []),
            "up" => (StepKind.Up, ["x", "y"], []),
            "back" => (StepKind.Back, [], []),
            "waitScene" => (StepKind.WaitScene, ["name"], []),
            "waitActive" => (StepKind.WaitActive, ["object"], []),
            "wait" => (StepKind.Wait, ["seconds"], []),
            _ => throw new ScriptException($"{Where()}: unknown kind \"{kind}\" (tap, drag, down, move, up, back, waitScene, waitActive, wait)."),
        };

        foreach (var property in e.EnumerateObject())
        {
            if (property.Name is "do" or "after") continue;
            if (Array.IndexOf(shape.Required, property.Name) < 0 && Array.IndexOf(shape.Optional, property.Name) < 0)
                throw new ScriptException($"{Where()} ({kind}): unknown field \"{property.Name}\".");
        }
        foreach (var name in shape.Required)
            if (!e.TryGetProperty(name, out _))
                throw new ScriptException($"{Where()} ({kind}): \"{name}\" is missing.");

        string Text(string name)
        {
            var v = e.GetProperty(name);
            if (v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString()))
                throw new ScriptException($"{Where()} ({kind}): \"{name}\" must be a non-empty text.");
            return v.GetString()!;
        }

        float Number(string name, float fallback, bool nonNegative)
        {
            if (!e.TryGetProperty(name, out var v)) return fallback;
            // Game time is a float: a number beyond its range would wait forever.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > MaxNumber)
                throw new ScriptException($"{Where()} ({kind}): \"{name}\" must be a number from -{MaxNumber:0} to {MaxNumber:0}.");
            if (nonNegative && d < 0)
                throw new ScriptException($"{Where()} ({kind}): \"{name}\" must not be negative.");
            return (float)d;
        }

        var step = new ScriptStep(shape.Kind) { After = Number("after", 0f, nonNegative: true) };
        return shape.Kind switch
        {
            StepKind.Tap or StepKind.WaitActive => step with { Object = Text("object") },
            StepKind.Drag => step with
            {
                From = Text("from"),
                To = Text("to"),
                Seconds = Number("seconds", ScriptStep.DefaultDragSeconds, nonNegative: true),
            },
            StepKind.Down or StepKind.Move or StepKind.Up => step with
            {
                X = Number("x", 0f, nonNegative: false),
                Y = Number("y", 0f, nonNegative: false),
            },
            StepKind.WaitScene => step with { Name = Text("name") },
            StepKind.Wait => step with { Seconds = Number("seconds", 0f, nonNegative: true) },
            _ => step,
        };
    }
}
