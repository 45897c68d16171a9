using System.Buffers;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Game.Qa;

/// <summary>
/// Writes what a run does as JSON lines: every line has "frame", "time" (game seconds since the
/// start) and "type", then the fields of its type. Basic detail covers scenes, analytics, sounds,
/// particles, audio, preferences, toasts, addresses, button messages, ads, ad requests, the probe,
/// audio pause holders and quitting; full detail adds activations, enable changes, tween starts,
/// objects made while a scene runs and sprite changes.
/// </summary>
public sealed class TraceWriter : ITraceSink, IGameTrace, IDisposable
{
    readonly World _world;
    readonly TextWriter _out;
    readonly bool _ownsWriter;
    readonly ArrayBufferWriter<byte> _buffer = new(256);
    readonly Utf8JsonWriter _json;

    public TraceWriter(World world, TextWriter output, bool full, bool ownsWriter = false)
    {
        _world = world;
        _out = output;
        Full = full;
        _ownsWriter = ownsWriter;
        _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    public bool Full { get; }

    /// <summary>Lines written so far.</summary>
    public int Count { get; private set; }

    /// <summary>Why the trace could not be written, once that happened; the lines after it are dropped.</summary>
    public string? Failure { get; private set; }

    public void SceneOpened(string name) => Line("scene").String("name", name).End();

    public void ActiveChanged(GameObject o, bool active)
    {
        if (!Full) return;
        Line("active").String("object", o.Name).String("path", o.Transform.Path).Bool("active", active).End();
    }

    public void EnabledChanged(Component c, bool enabled)
    {
        if (!Full) return;
        Line("enabled").String("object", c.GameObject.Name).String("path", c.Transform.Path)
            .String("component", c.GetType().Name).Bool("enabled", enabled).End();
    }

    public void TweenStarted(GameObject o, string kind, bool local, Vector3? to3, float? toScalar, bool[]? axes, float seconds, string ease)
    {
        if (!Full) return;
        var line = Line("tween").String("object", o.Name).String("path", o.Transform.Path).String("kind", kind).Bool("local", local);
        _json.WritePropertyName("to");
        if (to3 is { } v)
        {
            _json.WriteStartArray();
            for (int i = 0; i < 3; i++)
            {
                if (axes != null && !axes[i]) _json.WriteNullValue();
                else _json.WriteNumberValue(Round(v[i]));
            }
            _json.WriteEndArray();
        }
        else if (toScalar is { } s) _json.WriteNumberValue(Round(s));
        else _json.WriteNullValue();
        line.Number("seconds", seconds).String("ease", ease).End();
    }

    public void ObjectCreated(GameObject o)
    {
        if (!Full) return;
        Line("created").String("object", o.Name).String("path", o.Transform.Path).End();
    }

    public void SpriteChanged(GameObject o, string? sprite)
    {
        if (!Full) return;
        Line("sprite").String("object", o.Name).String("sprite", sprite).End();
    }

    public void AudioAction(GameObject o, string? clip, bool play) =>
        Line("audio").String("object", o.Name).String("clip", clip).String("action", play ? "play" : "stop").End();

    public void Analytics(ProgressionStatus status, string p1, string? p2, string? p3, int? score) =>
        Line("analytics").String("status", status.ToString()).String("p1", p1).String("p2", p2).String("p3", p3).Int("score", score).End();

    public void SoundOp(string op, string? clip) => Line("sound").String("op", op).String("clip", clip).End();

    public void ParticleOp(string op, GameObject? system) => Line("particles").String("op", op).String("system", system?.Name).End();

    public void ButtonMessage(GameObject from, GameObject to, string name, int? arg) =>
        Line("message").String("from", from.Name).String("to", to.Name).String("name", name).Int("arg", arg).End();

    public void Toast(string text) => Line("toast").String("text", text).End();

    public void AdRequest(string kind, string obj, string placement, int counter, bool gate, bool asked) =>
        Line("adRequest").String("kind", kind).String("object", obj).String("placement", placement).Int("counter", counter)
            .Bool("gate", gate).Bool("asked", asked).End();

    public void Probe(string op, string host, bool? reachable, int? ms)
    {
        var line = Line("probe").String("op", op).String("host", host);
        if (reachable is { } r) line.Bool("reachable", r);
        else _json.WriteNull("reachable");
        line.Int("ms", ms).End();
    }

    public void AdMessage(string from, string to, string name, string? arg) =>
        Line("message").String("from", from).String("to", to).String("name", name).String("arg", arg).End();

    /// <summary>What a simulated ad network did.</summary>
    public void Ad(Engine.Services.Ads.AdTrace t) =>
        Line("ad").String("network", t.Network.ToString()).String("format", FormatName(t.Format)).String("op", t.Op)
            .String("placement", t.Placement).String("result", t.Result).String("detail", t.Detail).End();

    static string FormatName(Engine.Services.Ads.AdFormat f) => f switch
    {
        Engine.Services.Ads.AdFormat.Banner => "banner",
        Engine.Services.Ads.AdFormat.Interstitial => "interstitial",
        _ => "rewarded",
    };

    public void Net(NetTrace t) =>
        Line("net").String("op", t.Op).String("url", t.Url).Int("bytes", t.Bytes).String("error", t.Error).End();

    public void AudioPause(string holder, bool paused) => Line("audioPause").String("holder", holder).Bool("paused", paused).End();

    public void Url(string url) => Line("url").String("url", url).End();

    public void Promo(string handler, string op, int index, string id) =>
        Line("promo").String("handler", handler).String("op", op).Int("index", index).String("id", id).End();

    public void Share(string text, string file) => Line("share").String("text", text).String("file", file).End();

    public void Quit() => Line("quit").End();

    /// <summary>A preference was set (value) or deleted (null).</summary>
    public void Preference(string key, object? value)
    {
        var line = Line("prefs").String("key", key);
        _json.WritePropertyName("value");
        switch (value)
        {
            case int i: _json.WriteNumberValue(i); break;
            case float f: _json.WriteNumberValue(Round(f)); break;
            case string s: _json.WriteStringValue(s); break;
            default: _json.WriteNullValue(); break;
        }
        line.End();
    }

    static double Round(float v) => Math.Round((double)v, 5);

    TraceWriter Line(string type)
    {
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteNumber("frame", _world.Time.Frame);
        _json.WriteNumber("time", Math.Round(_world.ElapsedSeconds, 5));
        _json.WriteString("type", type);
        return this;
    }

    TraceWriter String(string name, string? value)
    {
        if (value == null) _json.WriteNull(name);
        else _json.WriteString(name, value);
        return this;
    }

    TraceWriter Bool(string name, bool value)
    {
        _json.WriteBoolean(name, value);
        return this;
    }

    TraceWriter Int(string name, int? value)
    {
        if (value is { } v) _json.WriteNumber(name, v);
        else _json.WriteNull(name);
        return this;
    }

    TraceWriter Number(string name, float value)
    {
        _json.WriteNumber(name, Round(value));
        return this;
    }

    void End()
    {
        _json.WriteEndObject();
        _json.Flush();
        if (Failure != null) return;
        Guard(() =>
        {
            _out.Write(Encoding.UTF8.GetString(_buffer.WrittenSpan));
            _out.Write('\n');
            Count++;
        });
    }

    public void Flush()
    {
        if (Failure == null) Guard(_out.Flush);
    }

    // A full disk (or a trace sent to /dev/full) must not stop the game: it is logged once.
    void Guard(Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            Failure = e.Message;
            _world.Log.Error($"Trace: could not be written ({e.Message}); the run goes on without it.");
        }
    }

    public void Dispose()
    {
        _json.Dispose();
        try
        {
            if (_ownsWriter) _out.Dispose();
            else _out.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            if (Failure == null) Guard(() => throw e);
        }
    }
}
