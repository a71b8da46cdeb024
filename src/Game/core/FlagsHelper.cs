/*
 * Treats an enum as the integer it is stored in, does the bit work on a 32-bit int and writes the
 * result back at the enum's own width. Both converters choose by the size of the type, so their
 * cases must stay matched.
 */
using System.Runtime.CompilerServices;

/// <summary>Bit-flag tests on enums, compared as 32-bit integers without boxing (used every frame).</summary>
public static class FlagsHelper
{
    /// <summary>True when any bit of <paramref name="flag"/> is set in <paramref name="flags"/>.</summary>
    public static bool IsSet<T>(T flags, T flag)
        where T : struct, Enum => (ToInt(flags) & ToInt(flag)) != 0;

    public static void Set<T>(ref T flags, T flag)
        where T : struct, Enum => flags = FromInt<T>(ToInt(flags) | ToInt(flag));

    /// <summary>
    /// Clears the bits of the flag and leaves the others: flags 30 and flag 8 give 22.
    /// </summary>
    public static void Unset<T>(ref T flags, T flag)
        where T : struct, Enum => flags = FromInt<T>(ToInt(flags) & ~ToInt(flag));

    private static int ToInt<T>(T value)
        where T : struct, Enum
    {
        return Unsafe.SizeOf<T>() switch
        {
            1 => Unsafe.As<T, byte>(ref value),
            2 => Unsafe.As<T, short>(ref value),
            4 => Unsafe.As<T, int>(ref value),
            _ => (int)Unsafe.As<T, long>(ref value),
        };
    }

    /// <summary>
    /// The narrowing casts drop what ToInt's widening added: a 16-bit 0x8000 arrives as 0xFFFF8000
    /// and goes back as 0x8000.
    /// </summary>
    private static T FromInt<T>(int value)
        where T : struct, Enum
    {
        switch (Unsafe.SizeOf<T>())
        {
            case 1:
                byte b = (byte)value;
                return Unsafe.As<byte, T>(ref b);
            case 2:
                short s = (short)value;
                return Unsafe.As<short, T>(ref s);
            case 4:
                return Unsafe.As<int, T>(ref value);
            default:
                long l = value;
                return Unsafe.As<long, T>(ref l);
        }
    }
}
