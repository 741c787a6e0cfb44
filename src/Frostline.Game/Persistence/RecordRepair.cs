namespace Frostline.Game.Persistence;

/// <summary>Cleans what a read file may hold but the game never writes: null lists and null entries.</summary>
internal static class RecordRepair
{
    public static List<T> Entries<T>(List<T>? list) where T : class
    {
        if (list == null) return new List<T>();
        list.RemoveAll(e => e is null);
        return list;
    }
}
