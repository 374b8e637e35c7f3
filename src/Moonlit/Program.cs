using Moonlit;

// Until the window lands, run the start-up to the title without one and say so.
using var host = GameHost.CreateHeadless(new HostOptions { NoAds = true });
host.RunUntilTitle();
Console.WriteLine("Moonlit Village: loading scene and title start-up ran (no window yet).");
