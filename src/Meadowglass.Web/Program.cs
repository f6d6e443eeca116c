namespace Meadowglass.Web;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Meadowglass web player: not built yet.");
        return 0;
    }
}
