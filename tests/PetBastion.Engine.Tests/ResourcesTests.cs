/*
 * Checks that a cached resource keeps its answer until a registration or Forget makes it look
 * again, with `loaded` telling whether that call did the lookup.
 */
using Xunit;

namespace PetBastion.Engine.Tests;

public sealed class ResourcesTests : EngineTest
{
    [Fact]
    public void ACachedResourceLooksAgainOnlyAfterTheResourcesChange()
    {
        var first = new object();
        var second = new object();
        var cached = new CachedResource<object>("asset");

        Assert.Null(cached.Get(out bool loaded));
        Assert.True(loaded);
        // The miss is cached too: null comes back without a second lookup.
        Assert.Null(cached.Get(out loaded));
        Assert.False(loaded);

        Resources.Register("asset", first);
        Assert.Same(first, cached.Get(out loaded));
        Assert.True(loaded);
        Assert.Same(first, cached.Get(out loaded));
        Assert.False(loaded);

        Resources.Register("asset", second);
        Assert.Same(second, cached.Get(out _));

        cached.Forget();
        Assert.Same(second, cached.Get(out loaded));
        Assert.True(loaded);
    }
}
