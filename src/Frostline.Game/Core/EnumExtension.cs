using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Frostline.Game.Core;

public static class EnumExtension
{
    /// <summary>
    /// The attribute of kind <typeparamref name="TAttribute"/> declared on this enumeration value;
    /// with several, the last one declared. A value without a name of its own has none.
    /// </summary>
    public static bool TryGetAttribute<TAttribute>(this Enum value, [NotNullWhen(true)] out TAttribute? attribute)
        where TAttribute : Attribute
    {
        attribute = null;
        var type = value.GetType();
        var name = Enum.GetName(type, value);
        if (name == null) return false;
        var field = type.GetField(name, BindingFlags.Public | BindingFlags.Static);
        if (field == null) return false;
        attribute = field.GetCustomAttributes<TAttribute>(false).LastOrDefault();
        return attribute != null;
    }
}
