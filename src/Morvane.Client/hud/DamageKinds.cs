/*
 * Holds a fixed table that maps a hit's kind to the way its number is written. Build fills it
 * once, when the class is first used, with two looks per kind: one for hits on others and one for
 * hits on the main player. Of picks between them, and DamageCompoent turns the chosen look into
 * font, text, word pictures and a transition.
 */
namespace Morvane.Hud;

/// <summary>The four flights a number can take; the left-hand ones are chosen when the attacker stands to the right.</summary>
public enum NumberFlight
{
    NormalR,
    CrtR,
    Hurt,
    Dot,
}

/// <summary>How one kind of hit is written: font, size, text with "{0}" for the amount, word pictures and flight.</summary>
public readonly record struct DamageLook(bool SecondFont, float Size, string Format, string Left, string Right, NumberFlight Flight);

/// <summary>The look of every damage kind, on others and on the main player.</summary>
public static class DamageKinds
{
    /// <summary>
    /// Sizes used for both fonts' looks: hits on the main player are mostly written small.
    /// </summary>
    public const float Large = 44f;
    public const float Small = 30f;
    public const string Plain = "{0}";
    public const string Red = "[color=#FF4848]{0}[/color]";
    public const string RedLoss = "[color=#FF4848]-{0}[/color]";
    public const string Heal = "[color=#00CC33]+{0}[/color]";
    public const string Cyan = "[color=#00FFFF]{0}[/color]";
    public const string Pink = "[color=#ff69d7]{0}[/color]";

    /// <summary>
    /// Must stay above Table. Static fields are initialised in the order they are written, and
    /// Build copies this value into row 1; declared later, that row would get an empty look with a
    /// null format.
    /// </summary>
    private static readonly DamageLook Default = new(false, Large, Plain, "", "", NumberFlight.NormalR);

    private static readonly Dictionary<int, (DamageLook Others, DamageLook MainPlayer)> Table = Build();

    /// <summary>The look of kind <paramref name="type"/>; kinds without a row (13, 14, unknown) show a plain number.</summary>
    public static DamageLook Of(int type, bool onMainPlayer) =>
        Table.TryGetValue(type, out var row) ? onMainPlayer ? row.MainPlayer : row.Others : Default;

    /// <summary>
    /// First font, with a choice of size.
    /// </summary>
    private static DamageLook F1(string format, NumberFlight flight, string left = "", string right = "", float size = Large) => new(false, size, format, left, right, flight);

    /// <summary>
    /// Second font, whose looks all use the large size.
    /// </summary>
    private static DamageLook F2(string format, NumberFlight flight, string left = "", string right = "") => new(true, Large, format, left, right, flight);

    /// <summary>
    /// Short form for hits on the main player. The right word comes first here, the reverse of F1
    /// and F2, so a left word is best passed by name.
    /// </summary>
    private static DamageLook Hurt(string right, string left = "") => F1(Red, NumberFlight.Hurt, left, right, Small);

    private static Dictionary<int, (DamageLook, DamageLook)> Build()
    {
        var heal = F1(Heal, NumberFlight.Hurt, right: "name_huichun", size: Small);
        var pool = F1(Heal, NumberFlight.Hurt, right: "name_xuechi", size: Small);
        // An empty format writes no amount, so the word stands alone. The rows below reuse these
        // looks and change just the flight for the main player.
        var dodge = F2("", NumberFlight.Dot, left: "name_shanbi");
        var immune = F1("", NumberFlight.Dot, left: "name_dikang");
        var useless = F1("", NumberFlight.Dot, left: "name_wuxiao");
        var t = new Dictionary<int, (DamageLook, DamageLook)>
        {
            // In each row the first look is for others and the second for the main player. An
            // amount of 120 of kind 3 reads 120 after its left word on others, and a red -120
            // before its right word on the main player.
            [1] = (Default, F1(Red, NumberFlight.Hurt, size: Small)),
            [2] = (heal, heal),
            [3] = (F2(Plain, NumberFlight.CrtR, left: "name_baoji"), F1(RedLoss, NumberFlight.Hurt, right: "name_baoji2", size: Small)),
            [4] = (F2(Plain, NumberFlight.CrtR, left: "name_fanshang"), F2("-{0}", NumberFlight.Hurt, right: "name_fanshang2")),
            [5] = (F1(Plain, NumberFlight.Hurt, right: "name_gedang", size: Small), F1("-{0}", NumberFlight.Hurt, right: "name_gedang", size: Small)),
            [6] = (F2(Plain, NumberFlight.CrtR, "name_baoji", "name_gedang"), F2("-{0}", NumberFlight.Hurt, "name_baoji", "name_gedang")),
            [7] = (dodge, dodge with { Flight = NumberFlight.Hurt }),
            [8] = (F1(Plain, NumberFlight.NormalR, left: "name_hunyuan"), Hurt("name_hunyuan2")),
            [9] = (F1(Plain, NumberFlight.Dot, right: "name_huajie", size: Small), F1("-{0}", NumberFlight.Hurt, right: "name_huajie", size: Small)),
            [10] = (F1(Red, NumberFlight.Dot, left: "name_zhuoshao"), F1(RedLoss, NumberFlight.Hurt, right: "name_zhuoshao2", size: Small)),
            [11] = (immune, immune with { Flight = NumberFlight.Hurt }),
            [12] = (useless, useless with { Flight = NumberFlight.Hurt }),
            [15] = (F1("[color=#00FF00]{0}[/color]", NumberFlight.Dot, left: "name_zhongdu"), Hurt("name_zhongdu2")),
            [16] = (F1(Cyan, NumberFlight.CrtR, left: "name_dihun"), Hurt("name_dihun2")),
            [17] = (pool, pool),
            [18] = (F1(Pink, NumberFlight.CrtR, left: "name_chongwu"), Hurt("name_chongwu2")),
            [19] = (F1(Pink, NumberFlight.CrtR, left: "name_lingtong"), Hurt("name_lingtong2")),
            [20] = (F1(Red, NumberFlight.Dot, left: "name_xixue"), Hurt("", left: "name_xixue")),
        };
        // Adds kinds 21 to 25. For k = 3 the key is 23, with the word name_shanghai3 on others and
        // name_shanghai3_2 on the main player.
        for (var k = 1; k <= 5; k++)
        {
            var word = "name_shanghai" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            t[20 + k] = (F1(Cyan, NumberFlight.CrtR, left: word), Hurt(word + "_2"));
        }

        return t;
    }
}
