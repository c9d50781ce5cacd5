/*
 * Guards the layering of the game by reflection. RankOf turns a type's namespace into its place in
 * Order, and TypesUsedBy gathers the types it names, with TypesInBody decoding the instructions of
 * each method body. The main test reports each use of a later folder; a second one proves that the
 * reader finds known references, since a blind reader would let the main test pass. A third ties
 * namespaces to source folders, because the ranks rest on namespaces alone.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;
using Klondike.Cards;

namespace Klondike.Tests.Architecture;

/// <summary>
/// The game's folders stand in one order, each using only those before it:
/// platform ← cards ← solver ← history ← assist ← stats ← ads ← session ← composition.
/// The test reads every type of the compiled game (its fields, signatures, base types and the members its
/// method bodies touch, closures and iterators included) and fails on any reference against that order.
/// </summary>
public class FolderOrderTests
{
    /// <summary>
    /// The position is the rank, so a new folder must be entered here at its place; until then
    /// RankOf throws for its types.
    /// </summary>
    public static readonly string[] Order = ["platform", "cards", "solver", "history", "assist", "stats", "ads", "session", "composition"];

    private static readonly Assembly Game = typeof(CardLogic).Assembly;

    private static int RankOf(Type type)
    {
        var ns = type.Namespace ?? "";
        // Types of other assemblies, or outside a Klondike namespace, get -1. That is below every
        // rank, so using them is never reported.
        if (!ns.StartsWith("Klondike.", StringComparison.Ordinal) || type.Assembly != Game) return -1;
        // Takes the first part after the prefix: Klondike.Cards gives cards, which is rank 1.
        // Deeper namespaces count with their top folder.
        var folder = ns["Klondike.".Length..].Split('.')[0].ToLowerInvariant();
        var rank = Array.IndexOf(Order, folder);
        return rank >= 0 ? rank : throw new InvalidOperationException($"namespace {ns} is no folder of the game's order");
    }

    [Fact]
    public void No_type_uses_a_folder_that_comes_after_its_own()
    {
        // A sorted set prints in a stable order and merges equal lines, as when several nested
        // types of one class make the same use.
        var against = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in Game.GetTypes())
        {
            var from = RankOf(type);
            if (from < 0) continue;
            foreach (var used in TypesUsedBy(type))
            {
                var to = RankOf(used);
                // Equal ranks pass, so types of one folder may use each other freely. Platform (0)
                // using cards (1) is reported, the reverse is not.
                if (to > from) against.Add($"{Order[from]} → {Order[to]}: {Outer(type).FullName} uses {Outer(used).FullName}");
            }
        }
        Assert.True(against.Count == 0, "References against the folder order:\n" + string.Join("\n", against));
    }

    [Fact]
    public void The_reader_sees_references_in_method_bodies_and_signatures()
    {
        // CardLogic's moves raise events whose argument is a cards type; the composition root builds every component.
        var fromComposition = TypesUsedBy(Game.GetType("Klondike.Composition.TableScene")!).ToHashSet();
        Assert.Contains(typeof(CardLogic), fromComposition);
        Assert.Contains(Game.GetType("Klondike.Session.GameManager")!, fromComposition);
        Assert.Contains(typeof(TableStep), TypesUsedBy(typeof(CardLogic)));
        Assert.Contains(Game.GetType("Klondike.Platform.Scene")!, TypesUsedBy(typeof(CardLogic)));
    }

    [Fact]
    public void Every_source_file_declares_the_namespace_of_its_folder()
    {
        var root = Path.Combine(SourceRoot(), "src", "Klondike");
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file);
            if (relative.StartsWith("obj", StringComparison.Ordinal) || relative.StartsWith("bin", StringComparison.Ordinal)) continue;
            // A file lying directly in the root yields its own file name here, which matches no
            // namespace, so it is reported as well.
            var folder = relative.Split(Path.DirectorySeparatorChar)[0];
            // Multiline lets ^ match at any line start, because using lines may come first. Case
            // is ignored in the comparison, as folders are lower case and namespaces are not.
            var match = Regex.Match(File.ReadAllText(file), @"^namespace Klondike\.(\w+)", RegexOptions.Multiline);
            if (!match.Success || !string.Equals(match.Groups[1].Value, folder, StringComparison.OrdinalIgnoreCase)) wrong.Add($"{relative}: {match.Value}");
        }
        Assert.True(wrong.Count == 0, "Files whose namespace is not their folder's:\n" + string.Join("\n", wrong));
    }

    private static string SourceRoot()
    {
        // Starts at the folder of the running test and climbs until one holds the solution file.
        // Above the drive's root Parent is null, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Klondike.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("the repository root (Klondike.slnx) is not above the test's folder");
    }

    /// <summary>
    /// Climbs to the outermost type, so that a report names a class a reader can find in the
    /// source.
    /// </summary>
    private static Type Outer(Type type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type;
    }

    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them, so a use is charged to
    /// the right folder. Both visibilities and both instance and static must be named, or
    /// reflection leaves those members out.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Every type the type names: in its declaration, its members' signatures and its method bodies.</summary>
    public static IEnumerable<Type> TypesUsedBy(Type type)
    {
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
            if (t == null) return;
            // Arrays, references and pointers are unwrapped to their element type, because the
            // wrapper says nothing of its own about folders.
            if (t.HasElementType) { Add(t.GetElementType()); return; }
            if (t.IsGenericParameter) return;
            // Stopping at a type already found also ends the recursion for types that name each
            // other in their arguments.
            if (!found.Add(t)) return;
            // The arguments count too: a List of Card adds both the list and Card.
            if (t.IsGenericType) foreach (var arg in t.GetGenericArguments()) Add(arg);
        }
        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        foreach (var a in type.GetCustomAttributesData()) Add(a.AttributeType);
        foreach (var f in type.GetFields(All)) Add(f.FieldType);
        foreach (var p in type.GetProperties(All)) Add(p.PropertyType);
        foreach (var e in type.GetEvents(All)) Add(e.EventHandlerType);
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            // Abstract and external methods have no body, so null is normal here.
            var body = m.GetMethodBody();
            if (body == null) continue;
            foreach (var local in body.LocalVariables) Add(local.LocalType);
            foreach (var t in TypesInBody(m, body.GetILAsByteArray() ?? [])) Add(t);
        }
        // A type's use of itself is no reference worth judging.
        found.Remove(type);
        return found;
    }

    /// <summary>
    /// Keyed by the signed 16-bit value that OpCode.Value returns, so two-byte instructions have
    /// negative keys.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The types whose members or tokens the method's instructions name.</summary>
    private static IEnumerable<Type> TypesInBody(MethodBase method, byte[] il)
    {
        var module = method.Module;
        // Tokens inside generic code can only be resolved with the type and method arguments in
        // hand; for other code null is passed.
        var typeArgs = method.DeclaringType?.IsGenericType == true ? method.DeclaringType.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var at = 0;
        while (at < il.Length)
        {
            short value = il[at++];
            // 0xFE announces a two-byte instruction. For FE 01 the key becomes 0xFE01, as a short
            // -511, which is the form the table uses.
            if (value == 0xFE) value = (short)(0xFE00 | il[at++]);
            var op = OpCodesByValue[value];
            // The size must be exact for each instruction: one byte too many or too few and the
            // walk would read operands as instructions from there on. A switch stores a count and
            // then 4 bytes per target, so three targets take 4 + 12 = 16 bytes. The remaining
            // kinds, tokens and 32-bit values among them, take 4.
            var operandSize = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                var token = BitConverter.ToInt32(il, at);
                // Kept outside the try because C# allows no yield return inside a try block with a
                // catch. A token that cannot be resolved leaves null, which matches no case below.
                MemberInfo? member = null;
                try
                {
                    member = module.ResolveMember(token, typeArgs, methodArgs);
                }
                catch (ArgumentException)
                {
                    // A token of a generic context this walk does not carry: its declaring type is read elsewhere.
                }
                switch (member)
                {
                    case Type t: yield return t; break;
                    case FieldInfo f: yield return f.DeclaringType!; yield return f.FieldType; break;
                    case MethodBase m:
                        yield return m.DeclaringType!;
                        // The return type and parameters of a called method count as used even if
                        // the body never names them.
                        if (m is MethodInfo mi) yield return mi.ReturnType;
                        foreach (var p in m.GetParameters()) yield return p.ParameterType;
                        break;
                }
            }
            // Advanced only now, as the token above is read from the operand's first byte.
            at += operandSize;
        }
    }
}
