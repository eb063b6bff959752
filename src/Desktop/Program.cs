/*
 * Prints one title line to standard output and exits with code 0, opening no window.
 */
namespace Garrow.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("Idle Garrow");
        return 0;
    }
}
