namespace Shatterfield;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!ShellOptions.TryParse(args, out ShellOptions options, out string error))
        {
            Console.Error.WriteLine($"Shatterfield: {error}");
            Console.Error.WriteLine(ShellOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(ShellOptions.Usage);
            return 0;
        }
        return new GameShell(options).Run();
    }
}
