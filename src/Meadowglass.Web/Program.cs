namespace Meadowglass.Web;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var (app, game) = WebPlayer.Create(args, echoLog: true);
        var failure = await WebPlayer.StartAsync(app, game);
        if (failure != null)
        {
            Console.Error.WriteLine(failure);
            return 1;
        }
        Console.WriteLine($"Meadowglass is running at {WebPlayer.Address(app)}/ (Ctrl+C to stop)");
        await app.WaitForShutdownAsync();
        return 0;
    }
}
