/*
 * Guards the direction of dependencies by reading built assemblies from disk with Mono.Cecil. The
 * core test walks each type under BlockDuo.Core, gathers the types it names down to its method
 * bodies, and compares their namespaces with a list of higher layers. The two tests on the rules
 * read only that assembly's reference tables, so they need no walk. Namespaces are matched by one
 * shared helper, and nested types are first traced to their outermost type.
 */
using BlockDuo.Core;
using Mono.Cecil;

namespace BlockDuo.Tests.Architecture;

/// <summary>
/// Reads the compiled assemblies: what core/ names and what the rules' assembly references, so a
/// dependency that points the wrong way fails here even where the compiler would let it pass.
/// </summary>
public sealed class LayerTests
{
    /// <summary>
    /// Each path is found through a type the assembly holds, so moving that type to another
    /// assembly changes what is checked.
    /// </summary>
    private static readonly string RulesPath = typeof(MsgCenter).Assembly.Location;
    private static readonly string GamePath = typeof(BlockDuo.App.AppComposition).Assembly.Location;

    // Everything above the message kernel: the features, the windows and the app that composes them.
    private static readonly string[] AboveCore =
        ["BlockDuo.Games", "BlockDuo.Shell", "BlockDuo.Services", "BlockDuo.Meta", "BlockDuo.UI", "BlockDuo.App", "BlockDuo.Data"];

    [Fact]
    public void Core_names_nothing_above_it()
    {
        // Gathered over both assemblies, so one failure lists every offending pair.
        var offences = new List<string>();
        foreach (var path in new[] { RulesPath, GamePath })
        {
            using var module = ModuleDefinition.ReadModule(path);
            foreach (var type in module.GetTypes().Where(t => InNamespace(TopLevel(t).Namespace, "BlockDuo.Core")))
                foreach (var used in TypesUsedBy(type))
                    if (AboveCore.FirstOrDefault(ns => InNamespace(used.Namespace, ns)) != null)
                        offences.Add($"{type.FullName} -> {used.FullName}");
        }
        Assert.True(offences.Count == 0, "core/ names types above it:\n" + string.Join("\n", offences.Distinct().Order()));
    }

    [Fact]
    public void The_rules_reference_only_the_engine()
    {
        using var module = ModuleDefinition.ReadModule(RulesPath);
        var own = module.AssemblyReferences.Select(r => r.Name).Where(n => n.StartsWith("BlockDuo", StringComparison.Ordinal));
        // An exact match: it also fails if the engine reference goes, since the compiler writes
        // only the references that are used.
        Assert.Equal(["BlockDuo.Engine"], own);
    }

    [Theory]
    [InlineData("BlockDuo.Engine.UI")]
    [InlineData("BlockDuo.Engine.Render")]
    [InlineData("BlockDuo.Engine.Particles")]
    [InlineData("SkiaSharp")]
    public void The_rules_use_nothing_that_draws(string ns)
    {
        using var module = ModuleDefinition.ReadModule(RulesPath);
        var drawn = module.GetTypeReferences().Where(r => InNamespace(r.Namespace, ns)).Select(r => r.FullName).ToList();
        Assert.Empty(drawn);
    }

    /// <summary>
    /// The added dot keeps whole name parts: "BlockDuo.UI.Views" is in "BlockDuo.UI",
    /// "BlockDuo.UIKit" is not.
    /// </summary>
    private static bool InNamespace(string? ns, string root) =>
        ns != null && (ns == root || ns.StartsWith(root + ".", StringComparison.Ordinal));

    private static TypeDefinition TopLevel(TypeDefinition t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    /// <summary>Every type a type names: its bases, members, signatures and the operands of its method bodies.</summary>
    private static IEnumerable<TypeReference> TypesUsedBy(TypeDefinition type)
    {
        var found = new List<TypeReference>();
        // Breaks a type down to the plain types in it: List<SettingWnd[]> adds List`1 and
        // SettingWnd.
        void Add(TypeReference? t)
        {
            switch (t)
            {
                case null:
                    return;
                // Must come before TypeSpecification, its base class, or the type arguments would
                // be lost.
                case GenericInstanceType g:
                    Add(g.ElementType);
                    foreach (var a in g.GenericArguments) Add(a);
                    return;
                case TypeSpecification s:
                    Add(s.ElementType);
                    return;
                case GenericParameter:
                    return;
                default:
                    // Metadata gives a nested type an empty namespace, which would match no layer,
                    // so its outermost type is recorded instead.
                    found.Add(t.DeclaringType is { } outer && t.Namespace.Length == 0 ? TopOf(t) : t);
                    return;
            }
        }
        void AddMethod(MethodReference m)
        {
            Add(m.DeclaringType);
            Add(m.ReturnType);
            foreach (var p in m.Parameters) Add(p.ParameterType);
            // The type arguments of a generic call stand only here, not in its parameters.
            if (m is GenericInstanceMethod gm)
                foreach (var a in gm.GenericArguments) Add(a);
        }

        Add(type.BaseType);
        foreach (var i in type.Interfaces) Add(i.InterfaceType);
        foreach (var f in type.Fields) Add(f.FieldType);
        foreach (var p in type.Properties) Add(p.PropertyType);
        foreach (var e in type.Events) Add(e.EventType);
        foreach (var m in type.Methods)
        {
            AddMethod(m);
            // Abstract and interface methods may have no body to read.
            if (!m.HasBody) continue;
            foreach (var v in m.Body.Variables) Add(v.VariableType);
            foreach (var ins in m.Body.Instructions)
            {
                // Catches what no signature shows, such as a cast, a static call or a field read
                // inside a method.
                switch (ins.Operand)
                {
                    case TypeReference t:
                        Add(t);
                        break;
                    case MethodReference mr:
                        AddMethod(mr);
                        break;
                    case FieldReference fr:
                        Add(fr.DeclaringType);
                        Add(fr.FieldType);
                        break;
                }
            }
        }
        // May hold repeats; the caller removes them when it reports.
        return found;
    }

    // A nested type's namespace is its outermost type's.
    private static TypeReference TopOf(TypeReference t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }
}
