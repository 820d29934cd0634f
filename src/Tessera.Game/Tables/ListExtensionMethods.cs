namespace Tessera.Game.Tables;

public static class ListExtensionMethods
{
    /// <summary>Fisher–Yates shuffle of the whole list, in place.</summary>
    public static void Shuffle<T>(this IList<T> list) => Shuffle(list, 0);

    /// <summary>Shuffles the items from index <paramref name="keep"/> on; the first <paramref name="keep"/> stay.</summary>
    public static void Shuffle<T>(this IList<T> list, int keep)
    {
        keep = Math.Max(keep, 0);
        var random = new Random();
        int n = list.Count;
        while (n > keep + 1)
        {
            int k = random.Next(keep, n);
            n--;
            list.Swap(k, n);
        }
    }

    public static void Swap<T>(this IList<T> list, int itemA, int itemB)
    {
        (list[itemA], list[itemB]) = (list[itemB], list[itemA]);
    }
}
