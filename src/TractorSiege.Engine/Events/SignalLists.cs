
using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Events;

/// <summary>Copy-on-write listener arrays shared by the signal types.</summary>
/// <remarks>
/// A signal with one listener that comes and goes (a pooled object subscribing as it is switched on
/// and off) keeps its one-slot array as a spare and fills it again, rather than making a new one each
/// time. An array becomes the spare only while no raise of its signal is under way, so a raise always
/// calls the listeners it began with.
/// </remarks>
internal static class SignalLists
{
    public static TDelegate[] Add<TDelegate>(TDelegate[] list, TDelegate listener, ref TDelegate[]? spare) where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (list.Length == 0 && spare is { } single)
        {
            spare = null;
            single[0] = listener;
            return single;
        }
        return Add(list, listener);
    }

    /// <summary>Removes <paramref name="listener"/>; a one-slot array left empty becomes the spare unless a raise may still be reading it.</summary>
    public static TDelegate[] Remove<TDelegate>(TDelegate[] list, TDelegate listener, ref TDelegate[]? spare, bool raising) where TDelegate : Delegate
    {
        var result = Remove(list, listener);
        if (!raising && result.Length == 0 && list.Length == 1) spare ??= list;
        return result;
    }

    /// <summary>After the last raise under way: the one-slot array it read, if no longer the signal's, becomes the spare.</summary>
    public static void Released<TDelegate>(TDelegate[] read, TDelegate[] current, ref TDelegate[]? spare) where TDelegate : Delegate
    {
        if (read.Length == 1 && !ReferenceEquals(read, current)) spare ??= read;
    }

    public static TDelegate[] Add<TDelegate>(TDelegate[] list, TDelegate listener) where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(listener);
        var copy = new TDelegate[list.Length + 1];
        Array.Copy(list, copy, list.Length);
        copy[^1] = listener;
        return copy;
    }

    public static TDelegate[] Remove<TDelegate>(TDelegate[] list, TDelegate listener) where TDelegate : Delegate
    {
        for (var i = list.Length - 1; i >= 0; i--)
        {
            if (!list[i].Equals(listener)) continue;
            if (list.Length == 1) return [];
            var copy = new TDelegate[list.Length - 1];
            Array.Copy(list, 0, copy, 0, i);
            Array.Copy(list, i + 1, copy, i, list.Length - i - 1);
            return copy;
        }
        return list;
    }

    public static void Call(Action listener)
    {
        try { listener(); }
        catch (Exception e) { Log.Exception(e, listener.Target as Component); }
    }

    public static void Call<T>(Action<T> listener, T value)
    {
        try { listener(value); }
        catch (Exception e) { Log.Exception(e, listener.Target as Component); }
    }
}
