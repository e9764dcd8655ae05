/*
 * Checks which part of a texture a particle shows, by calling UvRect on hand-made particles
 * without a host or a particle system.
 */
using System.Numerics;
using Morrowfenwick.Engine.Particles;

namespace Morrowfenwick.Engine.Tests.Particles;

public sealed class TextureSheetAnimationTests
{
    /// <summary>
    /// Progress is 1 minus the remaining life, and the rectangle is least u, least v, greatest u,
    /// greatest v, with tile 0 at the top left where v is high. At 0.7 remaining, 0.3 × 4 tiles =
    /// 1.2 gives tile 1; with two cycles 0.7 × 2 = 1.4 wraps to 0.4, and 0.4 × 4 = 1.6 gives tile 1
    /// too. A single row counts just its own 2 tiles: 0.6 × 2 = 1.2.
    /// </summary>
    [Theory]
    [InlineData(1.0f, TextureSheetMode.WholeSheet, 0, 1f, 0f, 0.5f, 0.5f, 1f)]
    [InlineData(0.7f, TextureSheetMode.WholeSheet, 0, 1f, 0.5f, 0.5f, 1f, 1f)]
    [InlineData(0.4f, TextureSheetMode.WholeSheet, 0, 1f, 0f, 0f, 0.5f, 0.5f)]
    [InlineData(0.1f, TextureSheetMode.WholeSheet, 0, 1f, 0.5f, 0f, 1f, 0.5f)]
    [InlineData(0.3f, TextureSheetMode.WholeSheet, 0, 2f, 0.5f, 0.5f, 1f, 1f)]
    [InlineData(0.4f, TextureSheetMode.SingleRow, 1, 1f, 0.5f, 0f, 1f, 0.5f)]
    public void AParticleShowsTheTileOfItsProgressThroughTheSheet(
        float remaining, TextureSheetMode mode, int row, float cycles, float x, float y, float z, float w)
    {
        var sheet = new TextureSheetAnimation { Enabled = true, TilesX = 2, TilesY = 2, Mode = mode, RowIndex = row, Cycles = cycles };
        var particle = new Particle { StartLifetime = 1f, RemainingLifetime = remaining };

        Assert.Equal(new Vector4(x, y, z, w), sheet.UvRect(particle));
    }

    [Fact]
    public void WithoutTheAnimationAParticleShowsTheWholeTexture()
    {
        var particle = new Particle { StartLifetime = 1f, RemainingLifetime = 0.3f };

        // Enabled is left at its default of false, so the four columns are ignored.
        Assert.Equal(new Vector4(0f, 0f, 1f, 1f), new TextureSheetAnimation { TilesX = 4 }.UvRect(particle));
    }
}
