namespace HatchLab.Desktop;
public static class Program { public static int Main(string[] args) { Console.WriteLine("HatchLab"); return 0; } }
