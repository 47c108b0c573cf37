using System.Collections;
using System.Globalization;
using System.Numerics;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Time;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Economy;

// The reward animation: coins pop up, fly to the icon one after another, the icon pulses at each
// arrival and the label counts up in the highlight colour, then turns back.
public sealed partial class CurrencyManager
{
    /// <summary>Largest half-axis, in the holder's canvas units, of the area the coins pop up in.</summary>
    public const float CoinSpreadRadius = 180f;

    /// <summary>
    /// Half-axes of the ellipse around the holder that the coins pop up in: a flat band keeps them
    /// along a panel's edge instead of over what the panel says. Each is at most <see cref="CoinSpreadRadius"/>.
    /// </summary>
    public Vector2 coinSpread = new(CoinSpreadRadius, CoinSpreadRadius);

    /// <summary>The whole reward: show phase, count-up, flight phase, then the label's colour back to normal.</summary>
    public IEnumerator C_AnimatingCurrency(CurrencyItem currencyItem, int amountToAdd)
    {
        var unitsToShow = System.Math.Max(0, System.Math.Min(amountToAdd, maxUnitsToShow));
        var pool = currencyItem.currencyPool;
        for (var missing = unitsToShow - pool.Count; missing > 0; missing--) MakeCoin(currencyItem);

        var shown = new List<Node>(unitsToShow);
        for (var i = 0; i < unitsToShow; i++)
        {
            var coin = FreeCoin(currencyItem) ?? MakeCoin(currencyItem);
            if (coin is null) break;
            coin.Transform.LocalScale = Vector3.Zero;
            var point = Engine.Random.InsideUnitCircle() * Vector2.Min(coinSpread, new Vector2(CoinSpreadRadius));
            if (coin.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = point;
            else coin.Transform.LocalPosition = new Vector3(point, 0f);
            coin.Active = true;
            shown.Add(coin);
            StartRoutine(C_ShowingUnits(coin.Transform));
            yield return new WaitSeconds(RandomGap());
        }

        var gaps = new float[shown.Count];
        var total = 0f;
        for (var i = 0; i < gaps.Length; i++)
        {
            gaps[i] = RandomGap();
            total += gaps[i];
        }
        StartRoutine(C_IncreasingText(currencyItem, total));

        for (var i = 0; i < shown.Count; i++)
        {
            StartRoutine(C_MovingUnitsToBar(shown[i].Transform, currencyItem));
            yield return new WaitSeconds(gaps[i]);
        }

        yield return TivralUtilities.GetWaitSeconds(currencyMovementDuration);
        if (currencyItem.currencyBar?.currencyText is { } text)
        {
            var coloring = StartRoutine(C_ColoringText(currencyItem.defaultColor, text));
            while (coloring.IsRunning) yield return null;
        }
    }

    /// <summary>Grows a coin from nothing to full size over <see cref="currencyAppearDuration"/>, eased and unclamped.</summary>
    public IEnumerator C_ShowingUnits(Transform item)
    {
        var start = Engine.Clock.Now;
        float elapsed;
        while ((elapsed = Engine.Clock.Now - start) < currencyAppearDuration)
        {
            var s = currencyAppearMotionType.Evaluate(elapsed / currencyAppearDuration);
            item.LocalScale = new Vector3(s, s, s);
            yield return null;
        }
        item.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Flies a coin into the counter's icon over <see cref="currencyMovementDuration"/>, following
    /// the icon if it moves; on arrival the coin goes back to the pool, the label tints and the icon pulses.
    /// </summary>
    public IEnumerator C_MovingUnitsToBar(Transform item, CurrencyItem currencyItem)
    {
        var rect = item.Node.GetComponent<RectTransform>();
        var icon = currencyItem.currencyBar?.currencyIcon;
        var from = CoinPosition(item, rect);
        var start = Engine.Clock.Now;
        float elapsed;
        while ((elapsed = Engine.Clock.Now - start) < currencyMovementDuration)
        {
            var e = currencyMovementMotionType.Evaluate(elapsed / currencyMovementDuration);
            var to = IconPosition(item, rect, icon, from);
            SetCoinPosition(item, rect, from + e * (to - from));
            yield return null;
        }
        item.Node.Active = false;
        if (unitArrivalSFX is not null) SFXManager.Instance?.PlayClip(unitArrivalSFX);
        if (currencyItem.currencyBar?.currencyText is { } text) StartRoutine(C_ColoringText(currencyItem.additionColor, text));
        if (icon is not null) StartRoutine(C_EnlargingTransform(icon.Transform));
    }

    /// <summary>One icon pulse: from the current scale up to <see cref="targetIconScale"/> and back to one, each half in <see cref="scaleDuration"/> / 2.</summary>
    public IEnumerator C_EnlargingTransform(Transform trans)
    {
        var half = scaleDuration * 0.5f;
        var from = trans.LocalScale;
        var start = Engine.Clock.Now;
        float elapsed;
        while ((elapsed = Engine.Clock.Now - start) < half)
        {
            trans.LocalScale = Vector3.Lerp(from, targetIconScale, Clamp01(elapsed / half));
            yield return null;
        }
        trans.LocalScale = targetIconScale;
        start = Engine.Clock.Now;
        while ((elapsed = Engine.Clock.Now - start) < half)
        {
            trans.LocalScale = Vector3.Lerp(targetIconScale, Vector3.One, Clamp01(elapsed / half));
            yield return null;
        }
        trans.LocalScale = Vector3.One;
    }

    /// <summary>Blends the label's colour to <paramref name="targetColor"/> over <see cref="scaleDuration"/> / 2.</summary>
    public IEnumerator C_ColoringText(Vector4 targetColor, Text text)
    {
        var half = scaleDuration * 0.5f;
        var from = text.Color;
        var start = Engine.Clock.Now;
        float elapsed;
        while ((elapsed = Engine.Clock.Now - start) < half)
        {
            text.Color = Vector4.Lerp(from, targetColor, Clamp01(elapsed / half));
            yield return null;
        }
        text.Color = targetColor;
    }

    /// <summary>The counter's answer to money spent: the label tints to the spending colour, the icon pulses, and the label tints back.</summary>
    public IEnumerator C_SpendingCurrency(CurrencyItem currencyItem)
    {
        if (currencyItem.currencyBar?.currencyIcon is { } icon) StartRoutine(C_EnlargingTransform(icon.Transform));
        if (currencyItem.currencyBar?.currencyText is not { } text) yield break;
        var tint = StartRoutine(C_ColoringText(currencyItem.deductionColor, text));
        while (tint.IsRunning) yield return null;
        yield return TivralUtilities.GetWaitSeconds(scaleDuration * 2f);
        var back = StartRoutine(C_ColoringText(currencyItem.defaultColor, text));
        while (back.IsRunning) yield return null;
    }

    /// <summary>
    /// After the first coin's flight, counts the label from the number it shows to the stored
    /// balance over <paramref name="duration"/> seconds (halves round to even).
    /// </summary>
    /// <remarks>
    /// The stored balance is read every frame, not once: money spent while the count runs (the
    /// garage is open on the win screen) must not leave the label showing the balance before it.
    /// </remarks>
    public IEnumerator C_IncreasingText(CurrencyItem currencyItem, float duration)
    {
        yield return TivralUtilities.GetWaitSeconds(currencyMovementDuration);
        var text = currencyItem.currencyBar?.currencyText;
        if (text is null || currencyItem.currency is null) yield break;
        var from = int.TryParse(text.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown) ? shown : 0;
        var to = StoredBalance(currencyItem.currency);
        var start = Engine.Clock.Now;
        var last = from;
        float elapsed;
        while ((elapsed = Engine.Clock.Now - start) < duration)
        {
            to = StoredBalance(currencyItem.currency);
            var f = Clamp01(elapsed / duration);
            var value = (int)System.Math.Round(from + (double)(to - from) * f, MidpointRounding.ToEven);
            // Only a changed number is written: the label's text is rebuilt on every change.
            if (value != last)
            {
                text.Value = value.ToString(CultureInfo.InvariantCulture);
                last = value;
            }
            yield return null;
        }
        text.Value = to.ToString(CultureInfo.InvariantCulture);
    }

    private float RandomGap() => Engine.Random.Range(randomDelayRange.X, randomDelayRange.Y);

    private static Node? FreeCoin(CurrencyItem item)
    {
        var pool = item.currencyPool;
        for (var i = 0; i < pool.Count; i++)
            if (Live(pool[i]) && !pool[i].Active) return pool[i];
        return null;
    }

    private Node? MakeCoin(CurrencyItem item)
    {
        if (item.currencyPrefab is null) return null;
        // Built switched off, so a coin first wakes when it is shown.
        var coin = item.currencyPrefab.Build();
        coin.Active = false;
        Engine.Spawn(coin, item.poolHolder?.Node);
        item.currencyPool.Add(coin);
        return coin;
    }

    private static Vector2 CoinPosition(Transform coin, RectTransform? rect) =>
        rect is not null ? rect.AnchoredPosition : new Vector2(coin.LocalPosition.X, coin.LocalPosition.Y);

    private static void SetCoinPosition(Transform coin, RectTransform? rect, Vector2 position)
    {
        if (rect is not null) rect.AnchoredPosition = position;
        else coin.LocalPosition = new Vector3(position, coin.LocalPosition.Z);
    }

    // Where the icon is now, in the coin's own frame: read every frame, so a moving counter is still hit.
    private static Vector2 IconPosition(Transform coin, RectTransform? rect, RectTransform? icon, Vector2 fallback)
    {
        if (icon is null || !icon.IsAlive) return fallback;
        if (rect is not null) return rect.AnchoredPositionFor(icon.GetScreenPivot(), out var anchored) ? anchored : fallback;
        var p = icon.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    private static float Clamp01(float v) => System.Math.Clamp(v, 0f, 1f);
}
