namespace TwistEndings.Game.Promo;

public static partial class CrossPromotionHander
{
    /// <summary>One promoted game of the promotion list (JSON members as named here).</summary>
    public sealed class CrossPromotionData
    {
        public string GameName { get; set; } = "";

        /// <summary>Picture links: 0 the wide banner, 1 the icon.</summary>
        public List<string> ImageUrlList { get; set; } = new();

        /// <summary>The store page a tap opens.</summary>
        public string JumpUrl { get; set; } = "";

        public float Prob { get; set; }

        /// <summary>Report taps to the game server.</summary>
        public bool Analyze { get; set; }
    }

    /// <summary>The content of a promotion-tap report (request code 2), written as compact JSON.</summary>
    public struct CrossPromotionSubmitFormat
    {
        public int CODE;
        public string? ID;
        public string? CONTENT1;
        public string? CONTENT2;
    }
}
