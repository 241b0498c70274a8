namespace Kolvane.Server.Tests.Infrastructure;

/// <summary>One default server shared by the tests of a class.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    private RunningServer? server;

    public RunningServer Server => server ?? throw new InvalidOperationException("server not started");

    public async Task InitializeAsync() => server = await RunningServer.StartAsync();

    public async Task DisposeAsync()
    {
        if (server is not null)
        {
            await server.DisposeAsync();
        }
    }
}
