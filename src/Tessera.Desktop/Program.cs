namespace Tessera.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Tessera");
        return 0;
    }
}
