namespace Fledgling.App;

public static class Program
{
    public static int Main(string[] args) => Platform.App.GameHost.Run(args, typeof(Program).Assembly);
}
