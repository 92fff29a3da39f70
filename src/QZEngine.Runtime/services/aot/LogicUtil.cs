namespace QZEngine.Runtime.AOT;

/// <summary>
/// Map position helpers for hot paths. A position is encoded in one integer as
/// s × 10^8 + |x| × 10^4 + |y|, with the sign code s: 1 for a negative x, 2 for a negative y, 3 for both.
/// Coordinates beyond ±9999 cannot be encoded.
/// </summary>
public static class LogicUtil
{
    private const int SignFactor = 100_000_000;
    private const int XFactor = 10_000;

    public static int EncodePosNum(int posX, int posY)
    {
        var num = System.Math.Abs(posY) + System.Math.Abs(posX) * XFactor;
        if (posX < 0) num += SignFactor;
        if (posY < 0) num += 2 * SignFactor;
        return num;
    }

    /// <summary>The coordinates of an encoded position; a sign code of 4 or more leaves both non-negative.</summary>
    public static void DecodePosNum(int posNum, out int posX, out int posY)
    {
        var rest = posNum % SignFactor;
        posX = rest / XFactor;
        posY = rest % XFactor;
        switch (posNum / SignFactor)
        {
            case 1:
                posX = -posX;
                break;
            case 2:
                posY = -posY;
                break;
            case 3:
                posX = -posX;
                posY = -posY;
                break;
        }
    }

    /// <summary>x × mapLength + y, each coordinate of at least <paramref name="mapLength"/> first wrapped; negative ones are not.</summary>
    public static int GetAnchorByXY(int mapLength, int x, int y)
    {
        if (x >= mapLength) x %= mapLength;
        if (y >= mapLength) y %= mapLength;
        return x * mapLength + y;
    }

    /// <summary>
    /// Fills <paramref name="newPos"/> with the encoded cells of the diamond-shaped view around
    /// <paramref name="pos"/> whose coordinates both lie in <paramref name="minLength"/>..<paramref name="maxLength"/>.
    /// </summary>
    public static void GetPoints(int pos, int widthRadius, int heightRadius, int maxLength, int minLength, HashSet<int> newPos)
    {
        ArgumentNullException.ThrowIfNull(newPos);
        DecodePosNum(pos, out var x, out var y);
        newPos.Clear();
        if (widthRadius < 0 || heightRadius < 1) return;

        var runLength = 2 * heightRadius;
        for (var k = 0; k <= 2 * widthRadius; k++)
        {
            var startX = x + heightRadius + widthRadius - k;
            var startY = y + heightRadius - widthRadius + k;
            AddRun(newPos, startX, startY, runLength, minLength, maxLength);
            if (k < 2 * widthRadius) AddRun(newPos, startX - 1, startY, runLength - 1, minLength, maxLength);
        }
    }

    private static void AddRun(HashSet<int> set, int cx, int cy, int length, int minLength, int maxLength)
    {
        for (var i = 0; i < length; i++, cx--, cy--)
        {
            if (cx >= minLength && cx <= maxLength && cy >= minLength && cy <= maxLength) set.Add(EncodePosNum(cx, cy));
        }
    }
}
