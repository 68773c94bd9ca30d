using Zorva.Server.Content;

namespace Zorva.Server.Tests.Content;

public sealed class DemoPackTests
{
    [Fact]
    public void DemoPackLoadsWithoutErrors()
    {
        var result = ContentPackLoader.Load(PackFolders.Demo);

        Assert.True(result.Errors.Count == 0, string.Join('\n', result.Errors));
    }
}
