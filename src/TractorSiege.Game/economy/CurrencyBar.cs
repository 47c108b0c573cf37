using TractorSiege.Engine.Core;
using TractorSiege.Engine.UI;

namespace TractorSiege.Game.Economy;

/// <summary>The on-screen counter of one currency: its icon, which flying coins head for and which pulses, and its label.</summary>
public sealed class CurrencyBar : Component
{
    /// <summary>The icon's rectangle.</summary>
    public RectTransform? currencyIcon;

    /// <summary>The balance as a plain decimal integer, without separators.</summary>
    public Text? currencyText;
}
