/*
 * Runs the content checks over the content folder beside the test assembly, and the art check over
 * the names the game's types ask for. Both expect an empty list of problems.
 */
using System;
using System.IO;
using System.Runtime.CompilerServices;
using PetBastion.Desktop.Rendering;
using PetBastion.Game;
using PetBastion.Game.Content;
using Xunit;

namespace PetBastion.Desktop.Tests;

[Collection(ProcessStateCollection.Name)]
public sealed class ContentLintTests
{
    [Fact]
    public void TheShippedContentPassesEveryCrossFileCheck()
    {
        var content = ContentLoader.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        Assert.Empty(ContentLint.Problems(content));
    }

    [Fact]
    public void EveryArtNameTheGameAsksForIsPainted()
    {
        // Static art is made when its type first loads: load them all.
        foreach (var type in typeof(GameApp).Assembly.GetTypes())
            if (!type.IsGenericTypeDefinition && type.TypeInitializer is not null)
                RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        Assert.Empty(ContentLint.UnpaintedArt(ArtPainter.IsKnown));
        // The counter-check: with a painter that doesn't know "coin", the lint must complain, so
        // the empty result above can't come from having no names to look at.
        Assert.NotEmpty(ContentLint.UnpaintedArt(static name => name != "coin"));
    }
}
