namespace Meadowglass.Tools;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("usage: Meadowglass.Tools run|bench");
        return 0;
    }
}
