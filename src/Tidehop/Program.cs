namespace Tidehop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Tidehop");
        return 0;
    }
}
