/*
 * Turns bytes into upper-case hex pairs separated by spaces, and such text back into bytes.
 */
namespace Tennis.Tests.Proto;

internal static class Hex
{
    public static string Of(byte[] bytes) => string.Join(" ", bytes.Select(b => b.ToString("X2")));

    public static byte[] Bytes(string hex) =>
        hex.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(h => Convert.ToByte(h, 16)).ToArray();
}
