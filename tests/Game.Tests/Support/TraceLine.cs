/*
 * Turns trace text, one JSON object per line, into records that tests can filter and compare.
 * Parse keeps the whole object in Fields, Text looks fields up there by name, and Brief builds on
 * Text to give one string per event, so a sequence can be checked against plain literals.
 */
using System.Text.Json;

namespace MakiKitchen.Game.Tests.Support;

/// <summary>One parsed trace line; <see cref="Text"/> gives a field as text ("null" for JSON null).</summary>
public sealed record TraceLine(long Frame, double Time, string Type, JsonElement Fields)
{
    /// <summary>
    /// A missing field gives a C# null, which Brief prints as nothing; numbers and booleans keep
    /// their raw JSON spelling, so 1.0 stays "1.0".
    /// </summary>
    public string? Text(string field) =>
        Fields.TryGetProperty(field, out var v) ? v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText() : null;

    public static IReadOnlyList<TraceLine> Parse(string text)
    {
        var lines = new List<TraceLine>();
        // Drops the empty piece after a final newline, which would throw when parsed; a '\r' left
        // at a line's end is JSON whitespace.
        foreach (var raw in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // The clone does not depend on its JsonDocument, so Fields can outlive it.
            var e = JsonDocument.Parse(raw).RootElement.Clone();
            lines.Add(new TraceLine(e.GetProperty("frame").GetInt64(), e.GetProperty("time").GetDouble(), e.GetProperty("type").GetString()!, e));
        }
        return lines;
    }

    /// <summary>A short form for comparing sequences: type and its main fields.</summary>
    public string Brief() => Type switch
    {
        "scene" => $"scene {Text("name")}",
        "analytics" => $"analytics {Text("status")} {Text("p1")} {Text("p2")} '{Text("p3")}' {Text("score")}",
        "sound" => $"sound {Text("op")}",
        "particles" => $"particles {Text("op")} {Text("system")}",
        "audio" => $"audio {Text("object")} {Text("clip")} {Text("action")}",
        "prefs" => $"prefs {Text("key")}={Text("value")}",
        "message" => $"message {Text("from")}->{Text("to")} {Text("name")} {Text("arg")}",
        "url" => $"url {Text("url")}",
        "toast" => $"toast {Text("text")}",
        "ad" => $"ad {Text("network")} {Text("format")} {Text("op")} {Text("placement")} {Text("result")}",
        "adRequest" => $"adRequest {Text("kind")} {Text("object")} {Text("placement")} counter={Text("counter")} gate={Text("gate")} asked={Text("asked")}",
        "probe" => $"probe {Text("op")} {Text("host")} {Text("reachable")} {Text("ms")}",
        "audioPause" => $"audioPause {Text("holder")} {Text("paused")}",
        _ => Type,
    };
}
