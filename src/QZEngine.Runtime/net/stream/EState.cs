namespace QZEngine.Runtime.Net;

/// <summary>How the read and write positions of a <see cref="NetBinaryStream"/> stand to each other.</summary>
public enum EState
{
    /// <summary>The write position is below the read position (nothing readable).</summary>
    ReadAhead = 0,

    /// <summary>The read position is below the write position (bytes to read).</summary>
    WriteAhead = 1,

    /// <summary>Both positions are equal.</summary>
    ReadWriteAreEqual = 2,
}
