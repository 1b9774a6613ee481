namespace Nalbo;

internal static class Program
{
    private static void Main()
    {
    }
}
