/*
 * Holds the settings of one ad request as an immutable record, which outside code fills through
 * the nested builder because the constructor and the init accessors are private. Each setter swaps
 * the builder's slot for a changed copy and returns the builder, so calls chain in any order and
 * the last value set for a property wins. Build hands out the current copy, so later setter calls
 * leave a slot already built unchanged.
 */
namespace Morrowfenwick.Sdk.Ads;

/// <summary>Where an ad is asked for and how it is to be shown; made with <see cref="Builder"/>.</summary>
public sealed record AdSlot
{
    private AdSlot()
    {
    }

    /// <summary>The slot's code, which the ad service knows it by.</summary>
    public string CodeId { get; private init; } = string.Empty;

    public bool SupportDeepLink { get; private init; }

    public int ImageAcceptedWidth { get; private init; }

    public int ImageAcceptedHeight { get; private init; }

    public string UserId { get; private init; } = string.Empty;

    public string MediaExtra { get; private init; } = string.Empty;

    public AdOrientation Orientation { get; private init; }

    /// <summary>Gathers a slot's settings one by one.</summary>
    public sealed class Builder
    {
        private AdSlot _slot = new();

        public Builder SetCodeId(string codeId)
        {
            // Null becomes an empty string, so readers of the slot need no null check.
            _slot = _slot with { CodeId = codeId ?? string.Empty };
            return this;
        }

        public Builder SetSupportDeepLink(bool support)
        {
            _slot = _slot with { SupportDeepLink = support };
            return this;
        }

        public Builder SetImageAcceptedSize(int width, int height)
        {
            _slot = _slot with { ImageAcceptedWidth = width, ImageAcceptedHeight = height };
            return this;
        }

        public Builder SetUserID(string userId)
        {
            _slot = _slot with { UserId = userId ?? string.Empty };
            return this;
        }

        public Builder SetMediaExtra(string mediaExtra)
        {
            _slot = _slot with { MediaExtra = mediaExtra ?? string.Empty };
            return this;
        }

        public Builder SetOrientation(AdOrientation orientation)
        {
            _slot = _slot with { Orientation = orientation };
            return this;
        }

        /// <summary>
        /// With no setter called, the strings are empty and the accepted size is 0 by 0.
        /// </summary>
        public AdSlot Build() => _slot;
    }
}
