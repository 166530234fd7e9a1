namespace Quillmarch.Desktop;

public static class Program
{
    public static int Main()
    {
        Console.WriteLine("Quillmarch");
        return 0;
    }
}
