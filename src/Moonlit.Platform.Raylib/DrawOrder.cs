namespace Moonlit.Platform.Raylib;

/// <summary>
/// Orders by distance: opaque things near to far, so the depth test turns away hidden pixels before they are
/// shaded, and see-through ones far to near, so each blends over what is behind it.
/// </summary>
internal static class DrawOrder
{
    // Insertion sorts: allocation-free, and the order changes little from one frame to the next.
    public static void NearToFar<T>(List<(T, float Distance)> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Distance > item.Distance) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }

    public static void FarToNear<T>(List<(T, float Distance)> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Distance < item.Distance) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }
}
