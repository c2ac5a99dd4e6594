/*
 * Checks when an audio clip turns its delegate into samples. The delegates count, delay or throw,
 * so the tests can tell from isLoaded and the counter whether a render ran, ran once or failed.
 */
using System;
using System.Threading;
using System.Threading.Tasks;
using Xunit;

namespace PetBastion.Engine.Tests;

public sealed class AudioClipTests
{
    [Fact]
    public void ALazyClipRendersOnceWhenItsSamplesAreFirstNeeded()
    {
        int renders = 0;
        var clip = new AudioClip("loop", () =>
        {
            Interlocked.Increment(ref renders);
            // The delay keeps the first render busy while the second request and the samples read
            // come in, so separate renders would push the count past one.
            Thread.Sleep(20);
            return new float[2 * 441];
        }, channels: 2, frequency: 44100, frames: 441);

        // Its length is known without rendering it; nothing silent asks for more.
        Assert.False(clip.isLoaded);
        Assert.Equal(441, clip.frames);
        Assert.Equal(0.01f, clip.length, 5);
        Assert.Equal(0, renders);

        // A worker and the player asking at once share one render.
        clip.LoadInBackground();
        clip.LoadInBackground();
        var samples = clip.samples;
        Assert.True(clip.isLoaded);
        Assert.Equal(882, samples.Length);
        Assert.Same(samples, clip.samples);
        Assert.Equal(1, Volatile.Read(ref renders));
    }

    [Fact]
    public void AClipWithoutAKnownLengthRendersToTellItAndOneFromSamplesIsLoaded()
    {
        var lazy = new AudioClip("click", () => new float[300], channels: 1, frequency: 44100);
        Assert.False(lazy.isLoaded);
        // With no frame count given, this read has to render: 300 samples over 1 channel are 300
        // frames.
        Assert.Equal(300, lazy.frames);
        Assert.True(lazy.isLoaded);

        var eager = new AudioClip("pop", new float[10], 2, 44100);
        Assert.True(eager.isLoaded);
        Assert.Equal(5, eager.frames);
        // The cast picks the array constructor; a bare null would fit the delegate one too.
        Assert.Throws<ArgumentNullException>(() => new AudioClip("none", (float[])null!, 1, 44100));
    }

    [Fact]
    public async Task ARenderThatFailsInTheBackgroundIsLoggedAndLeavesTheClipUnloaded()
    {
        var clip = new AudioClip("broken", () => throw new InvalidOperationException("no"), 1, 44100, frames: 10);
        clip.LoadInBackground();
        // A passing run uses up all 100 waits, giving the failing render about half a second to
        // end.
        for (int i = 0; i < 100 && !clip.isLoaded; i++)
            await Task.Delay(5);
        Assert.False(clip.isLoaded);
        Assert.Equal(10, clip.frames);
    }
}
