namespace Varnelo.Bench; public static class Program { public static int Main(string[] args) => args.Length > 0 && args[0] == "core" ? Core.StoreBench.Run(args[1..]) : 0; }
