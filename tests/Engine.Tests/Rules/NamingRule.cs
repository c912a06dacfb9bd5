using System.Reflection;

namespace Kestrel.Tests.Rules;

/// <summary>
/// The engine's naming rule for public members (docs/architecture.md, "Naming"): properties,
/// fields and events in lower camel case, as the game calls them (<c>enabled</c>, <c>transform</c>,
/// <c>Time.deltaTime</c>); methods, constants and static read-only values in PascalCase. Two
/// exceptions, both names the game calls: the engine object's handles (<c>Engine.Current.Time</c>),
/// and the UI's event functions, spelled as the game's UI code spells them.
/// </summary>
public static class NamingRule
{
    static readonly HashSet<string> engineHandles = new(StringComparer.Ordinal)
    {
        "Current", "HasCurrent", "Time", "Input", "Random", "Content", "Resources", "Settings", "Platform", "Overlays", "Options", "Modules",
    };

    /// <summary>"Type member (kind)" for every public member of the assembly's public types that breaks the rule.</summary>
    public static List<string> Violations(Assembly assembly)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var found = new List<string>();
        foreach (var t in assembly.GetExportedTypes())
        {
            if (t.IsEnum || typeof(Delegate).IsAssignableFrom(t)) continue;
            var implementing = new HashSet<MethodInfo>();
            if (!t.IsInterface)
                foreach (var i in t.GetInterfaces())
                    foreach (var m in t.GetInterfaceMap(i).TargetMethods)
                        if (i.Assembly != assembly) implementing.Add(m);
            foreach (var m in t.GetMembers(all))
            {
                if (!Visible(m) || m.Name.Contains('.') || m.Name.StartsWith('<')) continue;
                bool lower = char.IsLower(m.Name[0]) || m.Name[0] == '_';
                bool ok;
                switch (m)
                {
                    case FieldInfo f when f.IsLiteral || (f.IsStatic && f.IsInitOnly):
                        ok = !lower || t.FullName == "Kestrel.UI.ExecuteEvents";
                        break;
                    case FieldInfo:
                        ok = lower;
                        break;
                    case PropertyInfo p:
                        var accessor = (p.GetMethod ?? p.SetMethod)!;
                        // names an interface or base type outside the engine gives (Count, Current, indexers)
                        if (p.GetIndexParameters().Length > 0 || implementing.Contains(accessor) || accessor.GetBaseDefinition().DeclaringType!.Assembly != assembly) continue;
                        ok = lower || (t == typeof(Engine) && engineHandles.Contains(p.Name));
                        break;
                    case EventInfo:
                        ok = lower;
                        break;
                    case MethodInfo mi:
                        if (mi.IsSpecialName || implementing.Contains(mi) || mi.GetBaseDefinition().DeclaringType!.Assembly != assembly) continue;
                        ok = !lower;
                        break;
                    default:
                        continue;
                }
                if (!ok) found.Add($"{t.FullName}.{m.Name} ({m.MemberType})");
            }
        }
        return found;
    }

    static bool Visible(MemberInfo m) => m switch
    {
        FieldInfo f => f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly,
        PropertyInfo p => Visible((p.GetMethod ?? p.SetMethod)!),
        EventInfo e => Visible(e.AddMethod!),
        MethodBase mb => mb.IsPublic || mb.IsFamily || mb.IsFamilyOrAssembly,
        _ => false,
    };
}
