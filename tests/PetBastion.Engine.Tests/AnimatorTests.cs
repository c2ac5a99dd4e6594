using Xunit;

namespace PetBastion.Engine.Tests;

public sealed class AnimatorTests : EngineTest
{
    [Fact]
    public void VersionMovesOnlyWhenAParameterChanges()
    {
        var a = new GameObject("model").AddComponent<Animator>();
        a.SetInteger("state", 0);
        int v = a.Version;
        // The walk writes the same state every frame: readers keep what they read.
        a.SetInteger("state", 0);
        Assert.Equal(v, a.Version);
        a.SetInteger("state", 2);
        Assert.NotEqual(v, a.Version);

        // The same value as another kind is a change; a trigger set twice before it is consumed is not.
        v = a.Version;
        a.SetFloat("state", 2f);
        Assert.NotEqual(v, a.Version);
        a.SetTrigger("Fire");
        v = a.Version;
        a.SetTrigger("Fire");
        Assert.Equal(v, a.Version);
        Assert.True(a.ConsumeTrigger("Fire"));
        Assert.NotEqual(v, a.Version);
        v = a.Version;
        Assert.False(a.ConsumeTrigger("Fire"));
        Assert.Equal(v, a.Version);
    }

    [Fact]
    public void ANameBuiltAtRunTimeFindsTheSameParameter()
    {
        var a = new GameObject("model").AddComponent<Animator>();
        a.SetInteger("speed", 3);
        a.SetInteger("state", 1);
        string built = new string("state".ToCharArray());
        Assert.Equal(1, a.GetInteger(built));
        a.SetInteger(built, 4);
        Assert.Equal(4, a.GetInteger("state"));
        Assert.Equal(3, a.GetInteger("speed"));
    }
}
