namespace HatchLab.Desktop.Platform;

/// <summary>The depth comparison, which raylib does not wrap: its own setting is "nearer or equal".</summary>
internal static unsafe class GlDepth
{
    private const uint LessOrEqual = 0x0203;
    private const uint Greater = 0x0204;
    private static delegate* unmanaged<uint, void> _depthFunc;
    private static bool _looked;

    /// <summary>False where the function could not be found (the caller then skips what needs it).</summary>
    public static bool Available
    {
        get
        {
            if (!_looked)
            {
                _looked = true;
                _depthFunc = (delegate* unmanaged<uint, void>)RaylibGl.Function("glDepthFunc");
            }
            return _depthFunc != null;
        }
    }

    /// <summary>Only what lies behind the depth already drawn passes.</summary>
    public static void BehindOnly()
    {
        if (Available) _depthFunc(Greater);
    }

    /// <summary>Back to raylib's own comparison.</summary>
    public static void Normal()
    {
        if (Available) _depthFunc(LessOrEqual);
    }
}
