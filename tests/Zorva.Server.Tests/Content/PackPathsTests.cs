/*
 * Checks that PackPaths.IsSafe and PackPaths.Resolve agree: a name either passes and resolves
 * inside the pack, or fails and makes Resolve throw.
 */
using Zorva.Server.Content;

namespace Zorva.Server.Tests.Content;

public sealed class PackPathsTests
{
    [Theory]
    [InlineData("bg.jpg", true)]
    [InlineData("sub/bg.jpg", true)]
    [InlineData("../bg.jpg", false)]
    [InlineData("sub/../../bg.jpg", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("sub\\..\\bg.jpg", false)]
    [InlineData("a//b.jpg", false)]
    [InlineData("", false)]
    [InlineData("bg\u0000.jpg", false)]
    public void OnlyPlainRelativeNamesAreSafe(string name, bool safe)
    {
        Assert.Equal(safe, PackPaths.IsSafe(name));
        // The trailing slash in the prefix matters: without it, a sibling such as /srv/pack2 would
        // match too.
        if (safe)
            Assert.StartsWith(Path.GetFullPath("/srv/pack/"), PackPaths.Resolve("/srv/pack", name));
        else
            Assert.Throws<ArgumentException>(() => PackPaths.Resolve("/srv/pack", name));
    }
}
