namespace Tidehop.Bench;

public static class DrawBench
{
    public static void Run(string[] args) => Console.WriteLine("draw: not yet built");
}
