namespace Zezirevu.Serialization;

/// <summary>Array equality for record fields.</summary>
public static class ArrayExtention
{
    /// <summary>True when both are null, or both have the same length and bytes.</summary>
    public static bool EqualsEx(byte[]? arra, byte[]? arrb)
    {
        if (arra is null || arrb is null)
        {
            return arra is null && arrb is null;
        }

        return arra.AsSpan().SequenceEqual(arrb);
    }

    /// <summary>True when both are null, or both have the same length and each pair is both null or equal by the first element's <c>Equals</c>.</summary>
    public static bool EqualsEx<T>(T[]? arra, T[]? arrb)
    {
        if (arra is null || arrb is null)
        {
            return arra is null && arrb is null;
        }

        if (arra.Length != arrb.Length)
        {
            return false;
        }

        for (int i = 0; i < arra.Length; i++)
        {
            T a = arra[i];
            T b = arrb[i];
            if (a is null || b is null)
            {
                if (a is not null || b is not null)
                {
                    return false;
                }
            }
            else if (!a.Equals(b))
            {
                return false;
            }
        }

        return true;
    }
}
