using System.Numerics;
using Zezirevu.Math;

namespace Zezirevu.Shell;

/// <summary>Array conversions between fixed-point vectors and the view's float vectors.</summary>
public static class LVectorExtension
{
    /// <summary>Each raw component times 0.000001 as a float; a null array raises.</summary>
    public static Vector3[] ToVecArray(LVector3[] lVecs)
    {
        var result = new Vector3[lVecs.Length];
        for (int i = 0; i < lVecs.Length; i++)
        {
            result[i] = lVecs[i].ToVector3();
        }

        return result;
    }

    /// <summary>Each float times 1,000,000 in single precision, truncated; a null array raises.</summary>
    public static LVector3[] ToLVecArray(Vector3[] vecs)
    {
        var result = new LVector3[vecs.Length];
        for (int i = 0; i < vecs.Length; i++)
        {
            result[i] = vecs[i].ToLVector3();
        }

        return result;
    }
}
