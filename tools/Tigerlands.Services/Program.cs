/*
 * Runs the service from its flags until it is stopped, turning each outcome into an exit code: 2
 * for arguments that cannot be parsed, 1 for the listed start failures, 0 for help or a normal
 * stop.
 */
using Tigerlands.Services;
using Tigerlands.Services.Analytics;

ServiceOptions options;
try
{
    options = ServiceOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"Tigerlands.Services: {e.Message}");
    Console.Error.WriteLine(ServiceOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(ServiceOptions.Usage);
    return 0;
}

ServiceApp service;
try
{
    service = await ServiceApp.StartAsync(options);
}
catch (Exception e) when (e is InvalidDataException or EventStoreUnavailableException or IOException or UnauthorizedAccessException or System.Net.Sockets.SocketException)
{
    Console.Error.WriteLine($"Tigerlands.Services: {e.Message}");
    return 1;
}
// Leaving this block disposes the service, even when waiting throws.
await using (service)
{
    Console.WriteLine($"Tigerlands.Services: listening on {service.Address} (Ctrl+C stops)");
    await service.WaitForShutdownAsync();
}
return 0;
