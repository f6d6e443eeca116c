namespace Meadowglass.Web;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var (app, _) = WebPlayer.Create(args, echoLog: true);
        await app.StartAsync();
        Console.WriteLine($"Meadowglass is running at {WebPlayer.Address(app)}/ (Ctrl+C to stop)");
        await app.WaitForShutdownAsync();
        return 0;
    }
}
