using System.Diagnostics.CodeAnalysis;

namespace Frostline.Game.Core;

public static class ObjectExtension
{
    /// <summary>True and the input as <typeparamref name="T"/> when it is one; an absent input is none.</summary>
    public static bool TryCast<T>(this object? input, [NotNullWhen(true)] out T? result)
    {
        if (input is T cast)
        {
            result = cast;
            return true;
        }
        result = default;
        return false;
    }
}
