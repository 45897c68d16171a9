/*
 * Builds a graph of which game folder refers to which by reflecting over the types of the game
 * assembly, then tests it for cycles and against a fixed layer order. FolderEdges names the folder
 * of each type through Outermost and FolderOf and asks Uses for the types it refers to; Uses reads
 * the signatures itself and passes each method to BodyUses, which walks its IL. That walk depends
 * on two opcode tables, filled once by the static constructor. The graph keeps folder names alone,
 * so a failing test tells the folders but not the type behind the edge.
 */
using System.Reflection;
using System.Reflection.Emit;
using MakiKitchen.Game.Boot;

namespace MakiKitchen.Game.Tests.Architecture;

/// <summary>
/// The game's folders depend on each other one way: the root's basics, then interaction and ads,
/// shell, qa, the stations and the boot that wires them. Read from the compiled code (signatures and method
/// bodies), so a single use anywhere counts.
/// </summary>
public sealed class FolderDependencyTests
{
    static readonly Assembly Game = typeof(GameBootstrap).Assembly;

    [Fact]
    public void The_game_folders_have_no_cycles()
    {
        var edges = FolderEdges();
        var cycles = new List<string>();
        // An edge from -> to lies on a cycle exactly when some path leads from "to" back to
        // "from". A loop between shell and ads is listed once per edge: "shell -> ads -> shell"
        // and "ads -> shell -> ads".
        foreach (var (from, tos) in edges)
            foreach (var to in tos)
                if (PathBetween(edges, to, from) is { } back) cycles.Add($"{from} -> {string.Join(" -> ", back)}");
        Assert.Empty(cycles.Distinct());
    }

    /// <summary>
    /// Each row names a folder and those it must not use. Interaction and ads stand on one level:
    /// neither row names the other, so between them only the cycle test sets a limit.
    /// </summary>
    [Theory]
    [InlineData("root", new[] { "interaction", "ads", "crosspromo", "shell", "qa", "stations", "boot" })]
    [InlineData("interaction", new[] { "shell", "qa", "stations", "boot" })]
    [InlineData("ads", new[] { "shell", "qa", "stations", "boot" })]
    [InlineData("shell", new[] { "qa", "stations", "boot" })]
    [InlineData("qa", new[] { "stations", "boot" })]
    [InlineData("stations", new[] { "boot" })]
    public void A_folder_uses_nothing_above_it(string folder, string[] above)
    {
        var edges = FolderEdges();
        // A folder that uses no other folder has no key in the graph; the empty list makes it
        // pass.
        var uses = edges.GetValueOrDefault(folder, []);
        // The added slash lets "stations" cover "stations/AddRice" without matching a folder whose
        // name merely begins the same way.
        Assert.DoesNotContain(uses, u => above.Any(a => u == a || u.StartsWith(a + "/", StringComparison.Ordinal)));
    }

    /// <summary>"root", "shell", "stations", "stations/AddRice"...: the namespace under the game's.</summary>
    static string FolderOf(Type t)
    {
        string ns = t.Namespace ?? "";
        const string Root = "MakiKitchen.Game";
        if (ns == Root) return "root";
        // The dot in the prefix keeps out a namespace such as MakiKitchen.GameTools. An empty
        // result means "not in a game folder", and FolderEdges drops such types.
        if (!ns.StartsWith(Root + ".", StringComparison.Ordinal)) return "";
        var parts = ns[(Root.Length + 1)..].Split('.');
        // Only the first part is lowered: MakiKitchen.Game.Stations.AddRice becomes
        // "stations/AddRice".
        return parts[0].ToLowerInvariant() + (parts.Length > 1 ? "/" + string.Join('/', parts.Skip(1)) : "");
    }

    /// <summary>
    /// A key exists only for a folder with at least one outgoing edge, and no folder has an edge to
    /// itself.
    /// </summary>
    static Dictionary<string, HashSet<string>> FolderEdges()
    {
        var edges = new Dictionary<string, HashSet<string>>();
        foreach (var type in Game.GetTypes())
        {
            // Closures and iterator classes are nested types with bodies of their own; going to
            // the outermost type books their uses on the folder of the class that holds them.
            string from = FolderOf(Outermost(type));
            if (from == "") continue; // made by the compiler
            foreach (var used in Uses(type))
            {
                if (used.Assembly != Game) continue;
                string to = FolderOf(Outermost(used));
                if (to == from || to == "") continue;
                if (!edges.TryGetValue(from, out var set)) edges[from] = set = [];
                set.Add(to);
            }
        }
        return edges;
    }

    /// <summary>
    /// Breadth-first search, so the path found is a shortest one, with both ends included. Folders
    /// already expanded are skipped, which ends the search even when the graph has loops; null
    /// means there is no path.
    /// </summary>
    static List<string>? PathBetween(Dictionary<string, HashSet<string>> edges, string from, string to)
    {
        var seen = new HashSet<string>();
        var queue = new Queue<List<string>>([[from]]);
        while (queue.Count > 0)
        {
            var path = queue.Dequeue();
            if (path[^1] == to) return path;
            if (!seen.Add(path[^1])) continue;
            foreach (var next in edges.GetValueOrDefault(path[^1], [])) queue.Enqueue([.. path, next]);
        }
        return null;
    }

    static Type Outermost(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them, so a base class's uses
    /// are not charged to the folder of a derived class.
    /// </summary>
    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// The result may hold duplicates and framework types; FolderEdges filters by assembly and
    /// collects into sets.
    /// </summary>
    static IEnumerable<Type> Uses(Type type)
    {
        var found = new List<Type>();
        // Takes a composite type apart until only plain types are left: Dictionary<string, Foo[]>
        // adds Dictionary, string and Foo. Type parameters name no concrete type and are dropped.
        void Add(Type? t)
        {
            if (t == null) return;
            if (t.HasElementType)
            {
                Add(t.GetElementType());
                return;
            }
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                Add(t.GetGenericTypeDefinition());
                foreach (var a in t.GetGenericArguments()) Add(a);
                return;
            }
            if (!t.IsGenericParameter) found.Add(t);
        }

        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        foreach (var f in type.GetFields(All)) Add(f.FieldType);
        foreach (var p in type.GetProperties(All)) Add(p.PropertyType);
        // With Static among the flags, GetConstructors also returns the type initializer, so
        // static field initialisers are scanned too.
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            foreach (var used in BodyUses(m)) Add(used);
        }
        return found;
    }

    /// <summary>
    /// Indexed by opcode byte. Two-byte opcodes share the prefix 0xFE and are filed under their
    /// second byte: ceq, FE 01, is at TwoByte[1].
    /// </summary>
    static readonly OpCode[] OneByte = new OpCode[256], TwoByte = new OpCode[256];

    static FolderDependencyTests()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            ushort v = (ushort)op.Value;
            if (op.Size == 1) OneByte[v] = op;
            else TwoByte[v & 0xFF] = op;
        }
    }

    /// <summary>The types a method body names: the owners of the members it calls or reads and the types it makes or tests.</summary>
    static IEnumerable<Type> BodyUses(MethodBase method)
    {
        byte[]? il;
        // C# allows no yield return inside a try that has a catch, so the bytes go into a variable
        // here and the yielding happens later. Methods without IL, abstract ones for instance, end
        // with null.
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
        {
            il = null;
        }
        if (il == null) yield break;
        // Tokens inside generic code may refer to type parameters, which ResolveMember can only
        // resolve when given these arguments.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        // The loop header has no step: the body moves i past the opcode and then past its operand.
        for (int i = 0; i < il.Length;)
        {
            var op = il[i] == 0xFE ? TwoByte[il[++i]] : OneByte[il[i]];
            i++;
            // The operand's length in bytes must be exact, or the next operand byte would be read
            // as an opcode. A switch holds a count and one 4-byte target per case, so 3 cases take
            // 4 + 4 * 3 = 16.
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType)
            {
                MemberInfo? member = null;
                // A token that cannot be resolved leaves member null and adds nothing.
                try
                {
                    member = method.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                }
                catch (ArgumentException)
                {
                }
                if (member is Type t) yield return t;
                else if (member?.DeclaringType is { } owner) yield return owner;
            }
            i += size;
        }
    }
}
