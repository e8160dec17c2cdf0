using Sumway.Engine;

if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}
// Before anything else: what the composition will wait for starts on pool threads now.
Composition.StartBackgroundWork();
var options = LaunchOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"Sumway: {error}; see --help");
    return 2;
}
if (options.ShowVersion)
{
    Console.WriteLine($"Sumway {LaunchOptions.Version}");
    return 0;
}
return GameHost.Run(options);
