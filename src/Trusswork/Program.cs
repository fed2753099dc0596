namespace Trusswork.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("The desktop program is being assembled.");
        return 1;
    }
}
