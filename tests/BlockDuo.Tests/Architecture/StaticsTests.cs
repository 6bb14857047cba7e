using System.Runtime.CompilerServices;
using System.Text;
using BlockDuo.Tests.Support;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace BlockDuo.Tests.Architecture;

/// <summary>
/// Process-wide state under one rule: every static field that holds mutable state in the engine, the
/// rules or the game is put back by the one test-host reset (<see cref="TestHost.ResetStatics"/>), or is
/// on the short list below of caches that hold nothing a test could see. A new static that neither
/// reset nor list knows fails here, before it leaks from one test into the next.
/// </summary>
public sealed class StaticsTests
{
    // Caches and registries that no test can tell apart from fresh, with why.
    private static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
        ["BlockDuo.Engine.Render.Draw"] = "gradient, blur and shadow caches and per-thread paints: same input, same pixels",
        ["BlockDuo.Games.Falling.Views.FallLook"] = "per-thread paint and bolt path, rebuilt on every use",
        ["BlockDuo.UI.BlockPatterns"] = "per-thread paint and path, set up again on every use",
        ["BlockDuo.UI.FocusRing"] = "per-thread paint, set up again on every use",
        ["BlockDuo.Shell.StatsWnd/t_paint"] = "per-thread paint, set up again on every use",
        ["BlockDuo.Engine.UI.UIPackage"] = "the package registry: a package is read once and never changes; adding it again does nothing",
        ["BlockDuo.Core.Platform"] = "the running test's host: TestHost attaches it first and detaches it last, around the reset",
        ["BlockDuo.Engine.Particles.ParticleSprites"] = "the baked sprite images; an image never changes",
        ["BlockDuo.Engine.Particles.EffectJson/EffectContext"] = "the effect reader made at build time, fixed",
        ["BlockDuo.Games.Els1010.Els1010Play/DefaultLayout"] = "the layout the model uses before a window measures its own; never changed",
        ["BlockDuo.Games.Falling.FallGuide"] = "the guide's step table, built once",
        ["BlockDuo.Games.Els1010.ElsShapeFactory"] = "the shape table, built once",
        ["BlockDuo.Data.Lang/Languages"] = "the list of languages",
        ["BlockDuo.Engine.Render.FallbackDispatch"] = "the matcher the text library asks, and the engine laying out on this thread, set before every layout",
        ["BlockDuo.Engine.Render.TextLayout/Empty"] = "the empty layout, which draws nothing and never changes",
        ["BlockDuo.Engine.Host.InputEvent/KeyNames"] = "the names of the keys the game hears, fixed",
        ["BlockDuo.UI.GameFonts"] = "the table of the fonts the game ships, fixed",
        ["BlockDuo.UI.UIUtils/Order"] = "scratch list of one random order, cleared before every use",
        ["BlockDuo.UI.UIUtils/Pool"] = "scratch list of one random order, cleared before every use",
    };

    private static readonly string[] Assemblies =
    [
        typeof(BlockDuo.Engine.Host.EngineHost).Assembly.Location,
        typeof(BlockDuo.Core.MsgCenter).Assembly.Location,
        typeof(BlockDuo.App.AppComposition).Assembly.Location,
    ];

    [Fact]
    public void Every_mutable_static_is_reset_by_the_test_host_or_listed()
    {
        var modules = Assemblies.Select(p => ModuleDefinition.ReadModule(p)).ToList();
        using var tests = ModuleDefinition.ReadModule(typeof(TestHost).Assembly.Location);
        try
        {
            var reset = tests.GetType(typeof(TestHost).FullName!).Methods.Single(m => m.Name == nameof(TestHost.ResetStatics));
            var (stored, loaded) = Touched(reset);
            var missing = new StringBuilder();
            foreach (var field in modules.SelectMany(m => m.GetTypes()).SelectMany(MutableStatics))
            {
                var owner = field.DeclaringType.FullName;
                var name = PropertyName(field.Name);
                if (Allowed.ContainsKey(owner) || Allowed.ContainsKey(owner + "/" + name)) continue;
                var key = Key(field);
                // A field is put back when the reset writes it, or, for a collection it never replaces, empties it.
                if (stored.Contains(key) || (field.IsInitOnly && loaded.Contains(key))) continue;
                missing.AppendLine($"{owner}.{name}");
            }
            Assert.True(missing.Length == 0, "static state that TestHost.ResetStatics does not put back (reset it there or list it with why):\n" + missing);
        }
        finally
        {
            foreach (var m in modules) m.Dispose();
        }
    }

    [Fact]
    public void The_list_names_only_what_exists()
    {
        var modules = Assemblies.Select(p => ModuleDefinition.ReadModule(p)).ToList();
        try
        {
            var fields = modules.SelectMany(m => m.GetTypes()).SelectMany(MutableStatics)
                .SelectMany(f => new[] { f.DeclaringType.FullName, f.DeclaringType.FullName + "/" + PropertyName(f.Name) })
                .ToHashSet(StringComparer.Ordinal);
            Assert.DoesNotContain(Allowed.Keys, k => !fields.Contains(k));
        }
        finally
        {
            foreach (var m in modules) m.Dispose();
        }
    }

    /// <summary>Static fields that can change: any that is not read-only, and read-only ones that hold a collection, a builder, a drawing object or one of our objects with state.</summary>
    private static IEnumerable<FieldDefinition> MutableStatics(TypeDefinition type)
    {
        if (IsGenerated(type)) yield break;
        foreach (var f in type.Fields)
        {
            if (!f.IsStatic || f.IsLiteral) continue;
            if (!f.IsInitOnly || HoldsMutableObject(f.FieldType)) yield return f;
        }
    }

    private static bool IsGenerated(TypeDefinition type)
    {
        for (var t = type; t != null; t = t.DeclaringType)
            if (t.CustomAttributes.Any(a => a.AttributeType.FullName == typeof(CompilerGeneratedAttribute).FullName) || t.Name.StartsWith('<'))
                return true;
        return false;
    }

    private static bool HoldsMutableObject(TypeReference type)
    {
        if (type.IsArray) return false; // read-only arrays here are tables, written once
        var name = type.FullName;
        if (name.StartsWith("System.Collections.Generic.IReadOnly", StringComparison.Ordinal)) return true;
        if (name.StartsWith("System.Text.StringBuilder", StringComparison.Ordinal)) return true;
        if (name.StartsWith("SkiaSharp.", StringComparison.Ordinal)) return type.Resolve() is { IsValueType: false };
        var def = type.Resolve();
        return IsCollection(def) || HasState(def);
    }

    // One of our own objects with fields it can change.
    private static bool HasState(TypeDefinition? type)
    {
        if (type == null || type.IsValueType || !type.Module.Assembly.Name.Name.StartsWith("BlockDuo", StringComparison.Ordinal)) return false;
        for (var t = type; t != null && t.Module.Assembly.Name.Name.StartsWith("BlockDuo", StringComparison.Ordinal); t = t.BaseType?.Resolve())
            if (t.Fields.Any(f => !f.IsStatic && (!f.IsInitOnly || IsCollection(f.FieldType.Resolve())))) return true;
        return false;
    }

    private static bool IsCollection(TypeDefinition? type)
    {
        for (var t = type; t != null; t = t.BaseType?.Resolve())
        {
            if (t.FullName == "System.String") return false;
            if (t.Interfaces.Any(i => i.InterfaceType.FullName == "System.Collections.IEnumerable")) return true;
        }
        return false;
    }

    private static bool Empties(Instruction? next) =>
        next?.Operand is MethodReference m && (next.OpCode == OpCodes.Call || next.OpCode == OpCodes.Callvirt) &&
        (m.Name.StartsWith("Clear", StringComparison.Ordinal) || m.Name.StartsWith("Reset", StringComparison.Ordinal));

    private static string PropertyName(string field) =>
        field.StartsWith('<') && field.Contains(">k__BackingField", StringComparison.Ordinal) ? field[1..field.IndexOf('>', StringComparison.Ordinal)] : field;

    private static string Key(FieldReference f) => f.DeclaringType.GetElementType().FullName + "::" + f.Name;

    /// <summary>The fields written and read by a method and everything of ours it calls.</summary>
    private static (HashSet<string> Stored, HashSet<string> Loaded) Touched(MethodDefinition start)
    {
        var stored = new HashSet<string>(StringComparer.Ordinal);
        var loaded = new HashSet<string>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var todo = new Stack<MethodDefinition>();
        todo.Push(start);
        while (todo.Count > 0)
        {
            var m = todo.Pop();
            if (!seen.Add(m.FullName) || !m.HasBody) continue;
            foreach (var ins in m.Body.Instructions)
            {
                if (ins.Operand is FieldReference f)
                {
                    // A generic field is cleared through its address (ldsflda, initobj).
                    if (ins.OpCode == OpCodes.Stsfld || ins.OpCode == OpCodes.Ldsflda) stored.Add(Key(f));
                    // A collection or object that is kept is emptied through a call on it.
                    else if (ins.OpCode == OpCodes.Ldsfld && Empties(ins.Next)) loaded.Add(Key(f));
                }
                else if (ins.Operand is MethodReference called && called.DeclaringType.Scope.Name.StartsWith("BlockDuo", StringComparison.Ordinal))
                {
                    MethodDefinition? def = null;
                    try
                    {
                        def = called.Resolve();
                    }
                    catch (AssemblyResolutionException)
                    {
                    }
                    if (def == null) continue;
                    todo.Push(def);
                    // Manager.Clear(): the property's field is emptied through its getter.
                    if (def.IsGetter && def.IsStatic && Empties(ins.Next) && def.HasBody)
                        foreach (var g in def.Body.Instructions)
                            if (g.OpCode == OpCodes.Ldsfld && g.Operand is FieldReference gf) loaded.Add(Key(gf));
                }
            }
        }
        return (stored, loaded);
    }
}
