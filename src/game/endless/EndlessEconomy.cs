namespace Roadsmith.Game.Endless;

/// <summary>
/// The money model endless levels are priced by: what a level pays a player who wins it (its roads, as the
/// worker and the crews are paid for them, the toll booths and the toll's money spill), and the wallet a
/// player is expected to bring to it. A level sells what it pays plus the part of the expected wallet it
/// takes, less 20 to 40 % to spare, so that a player who buys everything leaves with about what they came
/// with: the wallet stays a small part of what the next level sells, and money stays a reason to pave.
/// The figures were measured by playing generated levels with autoplay (the `endless` bench's money
/// table); a change to how roads, crews or tolls pay should be measured again there. Any thread.
/// </summary>
public static class EndlessEconomy
{
    /// <summary>Where the campaign leaves the wallet: level 5 ends at about this with nothing left to buy.</summary>
    public const int CampaignWallet = 5200;

    /// <summary>
    /// The wallet a player should carry from level to level once the campaign's money is spent, as a
    /// share of what a level pays: a little above the spare, so that a player who buys everything each
    /// level slowly spends down what the model cannot foresee (a level that paid more than expected)
    /// rather than piling it up, while one who falls short hires late or not at all and keeps the money.
    /// </summary>
    public const double CarriedShare = 0.36;

    /// <summary>
    /// The most a level takes from the campaign's wallet, as a share of what it pays: enough that the
    /// 5,200 a player brings is spent down over the first tier, not so much that one level's crew costs
    /// several times what its roads pay.
    /// </summary>
    public const double MostTaken = 1.5;

    /// <summary>The money spill's 30 packs of 5, thrown out when the toll opens.</summary>
    public const int SpillPay = 150;

    /// <summary>
    /// What the toll booths take before the level is won: the toll opens when the whole main road is
    /// finished, often within seconds of the win (measured: a median of 16 s, 35 s on average, at 4 to 5 a
    /// second), and the spill is not always picked up in time; a toll level pays about 5 % more than others.
    /// </summary>
    public const int TollBoothPay = 100;

    /// <summary>
    /// What the roads pay, as a share of the road pay a level's pieces add up to (each finished at 90 %).
    /// A lone worker paves past the threshold on some pieces and short of full pay on others. Each crew
    /// member adds to it, because every paver on a road is paid for all the paint that road takes while it
    /// is on it, its own and the others' alike: measured, about 13 % a crew member hired on arrival, a few
    /// per cent for one hired late. The prices count the most a level can pay, crews hired on arrival, so a
    /// player rich enough to hire at once still spends down a little each level instead of growing richer;
    /// counting less lets such a wallet stay rich (a windfall of 5,000 was not spent down at all).
    /// </summary>
    public static double PaidShare(int crews) => 0.98 + 0.15 * crews;

    /// <summary>What a level pays a player who wins it, from its pieces' road pay, its crews and whether it has a toll plaza.</summary>
    public static int Income(int roadPay, int crews, bool toll) =>
        (int)(roadPay * PaidShare(crews)) + (toll ? SpillPay + TollBoothPay : 0);

    /// <summary>
    /// The wallet a player is expected to bring to a level that pays <paramref name="income"/>: the
    /// campaign's, spent down level by level, or once that is spent the share the levels leave to carry.
    /// </summary>
    public static int ExpectedWallet(int level, int income) => Math.Max(CampaignLeft(level), (int)(CarriedShare * income));

    /// <summary>
    /// What of the campaign's wallet a player who buys everything still has at <paramref name="level"/>'s
    /// start, by levels of the nominal size; 0 once the levels have spent it down to what they carry anyway.
    /// </summary>
    public static int CampaignLeft(int level)
    {
        double wallet = CampaignWallet;
        for (int k = 1; k < level; k++)
        {
            int income = NominalIncome(k);
            double taken = Taken(k, (int)wallet, income);
            wallet += income - (income + taken) / (1 + MeanSpare);
            if (wallet <= CarriedShare * income) return 0;
        }
        return (int)wallet;
    }

    /// <summary>The part of the expected wallet a level's prices count on: none where it sells nothing beyond its gates.</summary>
    public static int Taken(int level, int expectedWallet, int income) =>
        SellsExtras(level) ? (int)Math.Min(expectedWallet, MostTaken * income) : 0;

    /// <summary>What a level sells in all, for what it pays, what it takes from the wallet, and its spare.</summary>
    public static int Sales(int income, int taken, double spare) => (int)((income + taken) / (1 + spare));

    /// <summary>The middle of the 20 to 40 % spare a level leaves.</summary>
    public const double MeanSpare = 0.30;

    /// <summary>Crew members for hire at a level: none on the first, one from the second, two from the top tier.</summary>
    public static int Hires(int level) => level switch { < 2 => 0, < 16 => 1, _ => 2 };

    /// <summary>Whether a level sells anything besides its gates (a crew, the plant) that could take money a player brings.</summary>
    public static bool SellsExtras(int level) => Hires(level) > 0 || level >= 3;

    /// <summary>Units of road a level of this number has about, for the campaign's spend-down.</summary>
    public static int NominalUnits(int level) => EndlessTier.For(level).Number switch
    {
        1 => 56 + 8 * (level - 1),
        2 => 120 + 5 * (level - 6),
        _ => Math.Min(180 + 3 * (level - 16), 240),
    };

    // A unit of road pays about 11.5 finished at 90 % (8 rows of 32 texels, 10 for every 200).
    private static int NominalIncome(int level) => Income((int)(11.5 * NominalUnits(level)), Hires(level), toll: false);
}
