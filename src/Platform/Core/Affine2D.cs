namespace Playcare.Platform;

/// <summary>A 2D affine placement: x' = A·x + C·y + Tx, y' = B·x + D·y + Ty.</summary>
internal readonly struct Affine2D(float a, float b, float c, float d, float tx, float ty)
{
    public readonly float A = a, B = b, C = c, D = d, Tx = tx, Ty = ty;

    public static readonly Affine2D Identity = new(1, 0, 0, 1, 0, 0);

    public static Affine2D FromTrs(float px, float py, float degrees, float sx, float sy)
    {
        // Most objects are unrotated; skip the trigonometry on the hot path.
        return degrees == 0f ? new Affine2D(sx, 0f, 0f, sy, px, py) : Rotated(px, py, degrees, sx, sy);
    }

    private static Affine2D Rotated(float px, float py, float degrees, float sx, float sy)
    {
        var r = degrees * (MathF.PI / 180f);
        var cos = MathF.Cos(r);
        var sin = MathF.Sin(r);
        return new Affine2D(cos * sx, sin * sx, -sin * sy, cos * sy, px, py);
    }

    public float Determinant => (A * D) - (B * C);

    /// <summary>Parent placement times local placement.</summary>
    public Affine2D Then(in Affine2D local) => new(
        (A * local.A) + (C * local.B),
        (B * local.A) + (D * local.B),
        (A * local.C) + (C * local.D),
        (B * local.C) + (D * local.D),
        (A * local.Tx) + (C * local.Ty) + Tx,
        (B * local.Tx) + (D * local.Ty) + Ty);

    public (float X, float Y) Apply(float x, float y) => ((A * x) + (C * y) + Tx, (B * x) + (D * y) + Ty);

    public (float X, float Y) ApplyVector(float x, float y) => ((A * x) + (C * y), (B * x) + (D * y));

    /// <summary>Maps a point back through this placement; false when the placement is singular.</summary>
    public bool TryInverse(float x, float y, out float lx, out float ly)
    {
        var det = Determinant;
        if (MathF.Abs(det) < 1e-12f || !float.IsFinite(det))
        {
            lx = ly = 0;
            return false;
        }
        var dx = x - Tx;
        var dy = y - Ty;
        lx = ((D * dx) - (C * dy)) / det;
        ly = ((A * dy) - (B * dx)) / det;
        return float.IsFinite(lx) && float.IsFinite(ly);
    }
}
