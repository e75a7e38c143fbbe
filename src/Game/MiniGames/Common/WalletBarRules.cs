using Engine;

namespace MiniGames;

/// <summary>
/// Which wallet-bar elements a reward table makes visible: an entry paying a currency shows every
/// element of that currency (matched by name, since each bar numbers its currencies its own way);
/// an entry paying nothing hides the element at its own index. Elements no entry touches keep the
/// visibility the scene gave them.
/// </summary>
public static class WalletBarRules
{
    public static void Apply<TGame, TBar>(IReadOnlyList<TGame> categories, IReadOnlyList<(TBar Type, SceneObject? Element)> elements, string game)
        where TGame : struct, Enum
        where TBar : struct, Enum
    {
        for (int i = 0; i < categories.Count; i++)
        {
            var category = categories[i];
            if (TryTranslate(category, out TBar bar))
            {
                foreach (var (type, element) in elements)
                    if (EqualityComparer<TBar>.Default.Equals(type, bar)) element?.SetActive(true);
                continue;
            }
            if (i < elements.Count) elements[i].Element?.SetActive(false);
            else Log.Warning($"{game} wallet bar has no element {i} to hide for reward entry {i} ({category})");
        }
    }

    /// <summary>A currency of the game as the bar's currency of the same name; false for None and unknown values.</summary>
    public static bool TryTranslate<TGame, TBar>(TGame category, out TBar bar)
        where TGame : struct, Enum
        where TBar : struct, Enum
    {
        bar = default;
        if (!Enum.IsDefined(category) || Convert.ToInt32(category) == 0) return false;
        return Enum.TryParse(category.ToString(), out bar) && Enum.IsDefined(bar) && Convert.ToInt32(bar) != 0;
    }
}
