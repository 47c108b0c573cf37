using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Events;

/// <summary>Copy-on-write listener arrays shared by the signal types.</summary>
internal static class SignalLists
{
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
