using Xunit;

namespace PetBastion.Engine.Tests;

public sealed class ParticlePlayTests : EngineTest
{
    [Fact]
    public void PlayAndStopReachTheEmittersUnderneathButPlayOnAwakeOnlyItsOwn()
    {
        var root = new GameObject("effect");
        var smoke = root.AddComponent<ParticleSystem>();
        smoke.playOnAwake = false;
        var chipsObject = new GameObject("chips");
        chipsObject.transform.SetParent(root.transform, false);
        var chips = chipsObject.AddComponent<ParticleSystem>();
        chips.playOnAwake = false;
        var hidden = new GameObject("hidden");
        hidden.transform.SetParent(root.transform, false);
        var off = hidden.AddComponent<ParticleSystem>();
        off.playOnAwake = false;
        hidden.SetActive(false);

        chips.Play();
        Assert.True(chips.isPlaying);
        Assert.False(smoke.isPlaying);

        smoke.Play();
        Assert.True(smoke.isPlaying);
        Assert.True(chips.isPlaying);
        Assert.False(off.isPlaying);

        smoke.Stop();
        Assert.False(smoke.isPlaying);
        Assert.False(chips.isPlaying);

        // A parent that plays by itself on waking does not start its children.
        var auto = new GameObject("auto");
        auto.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(auto.transform, false);
        var parent = auto.AddComponent<ParticleSystem>();
        parent.playOnAwake = true;
        child.AddComponent<ParticleSystem>();
        auto.SetActive(true);
        Assert.True(parent.isPlaying);
        Assert.False(child.GetComponent<ParticleSystem>()!.isPlaying);
    }
}
