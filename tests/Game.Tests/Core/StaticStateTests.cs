using System.Reflection;
using System.Runtime.CompilerServices;
using Game.Core.Composition;

namespace Game.Tests.Core;

/// <summary>State belongs to its world: the engine, the game and the content keep no mutable static field beyond a short list that says why.</summary>
public class StaticStateTests
{
    /// <summary>The mutable static fields that stay, each with its reason.</summary>
    private static readonly Dictionary<string, string> Allowed = new()
    {
        ["Engine.Core.World.Framing::Value"] = "the world whose frame the thread runs: how a world is current ([ThreadStatic])",
        ["Engine.Core.World::soleTime"] = "the clock of the one world alive, a shortcut switched off while several are",
        ["Engine.Core.World.ServiceIndex`1::PlusOne"] = "a service type's slot in every world's service table, given once per type",
        ["Engine.Core.SceneObject::nextId"] = "object ids unique in the process, counted atomically",
        ["Engine.Rendering.RaylibBackend::generations"] = "the GL contexts the process opened: GPU copies of an older one are stale",
        ["Engine.Hosting.WindowHost::Current"] = "the process has one window",
        ["Engine.Platform.AppInfo::naming"] = "write-once: the program's name, fixed by its start before a world reads it",
    };

    /// <summary>The engine's, the game's and the content's assemblies.</summary>
    private static readonly Assembly[] Assemblies = { typeof(Engine.Core.World).Assembly, typeof(GameRoot).Assembly, typeof(Content.ContentCatalog).Assembly };

    [Fact]
    public void NoMutableStaticFieldOutsideTheAllowList()
    {
        var found = Assemblies.SelectMany(MutableStaticFields).ToList();
        var unexpected = found.Where(name => !Allowed.ContainsKey(name)).ToList();
        Assert.True(unexpected.Count == 0,
            "mutable static state outside the world (move it into a world service, or allow-list it with a reason):\n  "
            + string.Join("\n  ", unexpected));
        Assert.True(Allowed.Count <= 10, "the allow-list holds at most ten entries");
        var stale = Allowed.Keys.Except(found).ToList();
        Assert.True(stale.Count == 0, "allow-listed fields that no longer exist: " + string.Join(", ", stale));
    }

    /// <summary>
    /// "Type::field" of every static field that is neither const nor readonly, auto-property and event backing
    /// fields included; the compiler's own caches of lambdas (types named with angle brackets) are not state.
    /// </summary>
    internal static IEnumerable<string> MutableStaticFields(Assembly assembly)
    {
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes())
        {
            if (type.FullName!.Contains('<')) continue;
            foreach (var field in type.GetFields(flags))
            {
                if (field.IsLiteral || field.IsInitOnly) continue;
                bool generated = field.GetCustomAttribute<CompilerGeneratedAttribute>() != null;
                bool backing = field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal);
                bool eventField = type.GetEvent(field.Name, flags) != null;
                if (generated && !backing && !eventField) continue;
                var name = backing ? field.Name[1..field.Name.IndexOf('>')] : field.Name;
                yield return $"{type.FullName!.Replace('+', '.')}::{name}";
            }
        }
    }
}
