using BlockDuo.Core;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace BlockDuo.Rules.Tests.Architecture;

/// <summary>
/// The tests of this project run side by side, so none of them may change process-wide state. Every
/// method here and everything of ours it can call (read from the compiled code) must neither write a
/// static field outside its type's static constructor, nor reach into a static collection or object that
/// is not a fixed table listed below, nor build an engine host, nor call a test reset.
/// A test that needs the host, the store or the dispatcher belongs in the game's tests, which run one at
/// a time. Calls through an interface or an abstract member are followed to the declaration only.
/// </summary>
public sealed class SharedStateTests
{
    // Statics that are safe to share between threads, with why.
    private static readonly Dictionary<string, string> Shared = new(StringComparer.Ordinal)
    {
        ["BlockDuo.Core.ObjectPool::_instance"] = "made once by a compare-exchange; the pool locks its queues",
    };

    // Statics read here that hold an object: fixed tables, or state nothing in this project changes.
    private static readonly Dictionary<string, string> Tables = new(StringComparer.Ordinal)
    {
        ["BlockDuo.Core.Platform::_host"] = "never set here (attaching a host is a write, caught above), so it stays null",
        ["BlockDuo.Core.Platform::_fallbackLog"] = "the stand-in log without a host: its one sink writes to stderr",
        ["BlockDuo.Data.TableParser::LineBreaks"] = "the two line-break characters",
        ["BlockDuo.Games.Els1010.ElsShapeFactory::Kinds"] = "the kind table",
        ["BlockDuo.Games.Els1010.ElsShapeFactory::R"] = "the weight table",
        ["BlockDuo.Games.Els1010.ElsShapeFactory::G"] = "the weight table",
        ["BlockDuo.Games.Els1010.ElsShapeFactory::IndexByKind"] = "the kind table by type, built once and only read",
        ["BlockDuo.Games.Els1010.Els1010Play::<DefaultLayout>k__BackingField"] = "the headless layout: a record with init-only members",
        ["BlockDuo.Games.Falling.FallGuide::Steps"] = "the guide's step table",
        ["BlockDuo.Games.Falling.FallGuide::Layout"] = "the guide's fixed board",
    };

    [Fact]
    public void No_test_here_touches_process_wide_state()
    {
        using var module = ReadSelf();
        var roots = module.GetTypes()
            .Where(t => t.FullName != typeof(SharedStateTests).FullName && t.DeclaringType?.FullName != typeof(SharedStateTests).FullName)
            .SelectMany(t => t.Methods);
        var found = Offences(roots);
        Assert.True(found.Count == 0, "tests of this project that reach process-wide state (move them to BlockDuo.Tests or give the rule an instance path):\n" + string.Join("\n", found));
    }

    [Theory]
    [InlineData(nameof(PlantedHostAttach), "BlockDuo.Core.Platform::_host")]
    [InlineData(nameof(PlantedReset), "ResetForTests")]
    [InlineData(nameof(PlantedHost), "EngineHost")]
    [InlineData(nameof(PlantedCollection), "BlockDuo.Data.PlayerPrefsMgr::TextCache")]
    public void The_check_sees_a_planted_offence(string method, string named)
    {
        using var module = ReadSelf();
        var planted = module.GetType(typeof(SharedStateTests).FullName).Methods.Single(m => m.Name == method);
        Assert.Contains(Offences([planted]), o => o.Contains(named, StringComparison.Ordinal));
    }

    // Never run: what the check must catch.
    private static void PlantedHostAttach() => Platform.Detach();
    private static void PlantedReset() => ObjectPool.ResetForTests();
    private static string PlantedCollection() => BlockDuo.Data.PlayerPrefsMgr.GetString("planted");
    private static void PlantedHost() => new BlockDuo.Engine.Host.EngineHost(new BlockDuo.Engine.Host.HostOptions()).Dispose();

    private static ModuleDefinition ReadSelf()
    {
        var resolver = new DefaultAssemblyResolver();
        resolver.AddSearchDirectory(AppContext.BaseDirectory);
        return ModuleDefinition.ReadModule(typeof(SharedStateTests).Assembly.Location, new ReaderParameters { AssemblyResolver = resolver });
    }

    // The scope of a reference is the assembly that defines the type (this module for its own types).
    private static bool Ours(TypeReference t) => t.Scope.Name.StartsWith("BlockDuo", StringComparison.Ordinal);

    /// <summary>A field whose object can change under a reader: an array, a collection, or one of our objects with fields.</summary>
    private static bool HoldsState(FieldReference f)
    {
        if (f.FieldType.IsArray) return true;
        if (f.FieldType.IsValueType || f.FieldType.FullName == "System.String") return false;
        var def = f.FieldType.Resolve();
        for (var t = def; t != null; t = t.BaseType?.Resolve())
        {
            if (t.Interfaces.Any(i => i.InterfaceType.FullName == "System.Collections.IEnumerable")) return true;
            if (Ours(t) && t.Fields.Any(x => !x.IsStatic && !x.IsLiteral)) return true;
        }
        return false;
    }

    /// <summary>One line per offence: the first method of ours that commits it, and what it touches.</summary>
    private static List<string> Offences(IEnumerable<MethodDefinition> roots)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var todo = new Stack<MethodDefinition>(roots);
        while (todo.Count > 0)
        {
            var m = todo.Pop();
            if (!seen.Add(m.FullName) || !m.HasBody) continue;
            foreach (var ins in m.Body.Instructions)
            {
                if (ins.Operand is FieldReference f && (ins.OpCode == OpCodes.Stsfld || ins.OpCode == OpCodes.Ldsflda))
                {
                    var key = f.DeclaringType.GetElementType().FullName + "::" + f.Name;
                    var initialiser = m.IsConstructor && m.IsStatic && m.DeclaringType.FullName == f.DeclaringType.GetElementType().FullName;
                    // The compiler's cached lambdas (<>c) hold the same delegate whoever writes them first.
                    var lambdaCache = f.DeclaringType.Name.StartsWith('<');
                    if (!initialiser && !lambdaCache && !Shared.ContainsKey(key)) found.Add($"{m.DeclaringType.FullName}.{m.Name} writes {key}");
                }
                else if (ins.Operand is FieldReference r && ins.OpCode == OpCodes.Ldsfld && !r.DeclaringType.Name.StartsWith('<') && HoldsState(r))
                {
                    var key = r.DeclaringType.GetElementType().FullName + "::" + r.Name;
                    var initialiser = m.IsConstructor && m.IsStatic && m.DeclaringType.FullName == r.DeclaringType.GetElementType().FullName;
                    if (!initialiser && !Tables.ContainsKey(key) && !Shared.ContainsKey(key)) found.Add($"{m.DeclaringType.FullName}.{m.Name} reaches into {key}");
                }
                else if (ins.Operand is MethodReference called && Ours(called.DeclaringType))
                {
                    if (called.Name == "ResetForTests") found.Add($"{m.DeclaringType.FullName}.{m.Name} calls {called.DeclaringType.FullName}.ResetForTests");
                    if (called.Name == ".ctor" && called.DeclaringType.FullName == "BlockDuo.Engine.Host.EngineHost") found.Add($"{m.DeclaringType.FullName}.{m.Name} builds an EngineHost");
                    MethodDefinition? def = null;
                    try
                    {
                        def = called.Resolve();
                    }
                    catch (AssemblyResolutionException)
                    {
                    }
                    if (def != null) todo.Push(def);
                }
            }
        }
        return [.. found];
    }
}
