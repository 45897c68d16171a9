/*
 * Runs the same three checks on each scene in StationList.All, so a station is covered as soon as
 * the list holds it. The first two open the scene alone in a StationPlay: one looks for error logs
 * and unset references by reflection, the other for objects the station's playbook names but the
 * scene lacks. The third plays the scene by itself through GameRun until the following scene
 * opens. Because no earlier scene is played, all of them start with the choices in Chosen.
 */
using System.Collections;
using System.Reflection;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Services;
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Stations;

/// <summary>What every station of the list of all stations owes, checked over the whole list: a new station is in it by being built.</summary>
public sealed class EveryStationTests
{
    public static TheoryData<string> Stations() => new(StationList.All.Select(s => s.Scene));

    /// <summary>
    /// Gives two cases per station, one at 30 and one at 60 frames per second, so timing that only
    /// works at one rate shows up.
    /// </summary>
    public static TheoryData<string, int> StationsAtRates()
    {
        var data = new TheoryData<string, int>();
        foreach (var s in StationList.All)
        {
            data.Add(s.Scene, 30);
            data.Add(s.Scene, 60);
        }
        return data;
    }

    /// <summary>The choices the earlier scenes make, for stations that show them.</summary>
    static readonly RunOptions Chosen = new() { Sushi = 1, Box = 1 };

    [Theory, MemberData(nameof(Stations))]
    public void The_scene_builds_and_starts_on_fake_services_with_no_error_and_every_wire_set(string scene)
    {
        using var p = new StationPlay(scene, options: Chosen);
        p.Steps(2);

        Assert.Empty(p.Run.Fakes.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        var unset = new List<string>();
        // Hidden objects are searched too, since a reference missing on one would otherwise only
        // matter once it is shown. Names are gathered first and asserted together, so one run
        // reports all the gaps.
        foreach (var c in p.World.FindComponents<Component>(includeInactive: true))
        {
            var type = c.GetType();
            if (type.Namespace?.StartsWith("MakiKitchen.Game.Stations", StringComparison.Ordinal) != true) continue;
            // Its own fields and those of the game's base classes it builds on (a zone item's hint and animation).
            var fields = new List<FieldInfo>();
            // GetFields does not return a base class's private fields, so each level is read with
            // DeclaredOnly; the walk stops at the first type of another assembly.
            for (var t = type; t != null && t.Assembly == type.Assembly; t = t.BaseType)
                fields.AddRange(t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly));
            foreach (var f in fields)
            {
                // Skips what cannot be null or may be: value types, strings, fields marked
                // Optional and compiler-made ones such as auto-property backing fields.
                if (f.FieldType.IsValueType || f.FieldType == typeof(string) || f.IsDefined(typeof(OptionalAttribute))
                    || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                var value = f.GetValue(c);
                // A null field is listed by name and a list holding a null gets "[]" after it; an
                // empty list passes.
                if (value == null) unset.Add($"{c.GameObject.Name}.{type.Name}.{f.Name}");
                else if (value is IList list && list.Cast<object?>().Any(item => item == null)) unset.Add($"{c.GameObject.Name}.{type.Name}.{f.Name}[]");
            }
        }
        Assert.Empty(unset);
    }

    [Theory, MemberData(nameof(Stations))]
    public void Every_object_the_playbook_names_is_in_the_scene(string scene)
    {
        using var p = new StationPlay(scene, options: Chosen);
        var playbook = StationList.Of(scene)!.Playbook;
        Assert.NotNull(playbook);
        // A step may leave some of these three names null; OfType drops them.
        var missing = playbook.Play(p.World)
            .SelectMany(step => new[] { step.Object, step.From, step.To })
            .OfType<string>()
            .Where(name => !Exists(p.World, name))
            .ToList();
        Assert.Empty(missing);
    }

    [Theory, MemberData(nameof(StationsAtRates))]
    public void Autoplay_from_the_scene_reaches_the_next_one(string scene, int fps)
    {
        string next = SceneTable.NameOf(SceneTable.NextNumberOf(scene))!;
        using var run = new GameRun(Chosen with { StartScene = scene, Autoplay = true, UntilScene = next }, fps: fps);
        // The limit grows with the rate, 5400 at 30 and 10800 at 60, so both get 180 s of play.
        Assert.Equal(0, run.RunToEnd(fps * 180));
        Assert.Equal(next, run.Scene);
        Assert.Empty(run.Fakes.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
    }

    /// <summary>An object of that name, or at that "Parent/Child" path, shown or not.</summary>
    static bool Exists(World world, string name)
    {
        var parts = name.Split('/');
        foreach (var o in world.FindAll(parts[^1], includeInactive: true))
        {
            var t = o.Transform;
            // For "A/B/C" the search finds each C, then i runs from 1 to 0 while the parents match
            // B and A. Ending below 0 means the whole path matched; a plain name starts at -1 and
            // matches at once. The path need not begin at a root object.
            int i = parts.Length - 2;
            for (; i >= 0 && t.Parent != null && t.Parent.GameObject.Name == parts[i]; i--) t = t.Parent;
            if (i < 0) return true;
        }
        return false;
    }
}
