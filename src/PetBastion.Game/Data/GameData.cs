using PetBastion.Game.Content;
using PetBastion.Game.Rules;

namespace PetBastion.Game.Data;

/// <summary>
/// The whole state of a player's game: the board, the purchase counts, the player level, the level
/// being played, the upgrades and the wallets. Every change goes through an operation here, which
/// changes the cells, announces the change and writes the whole record under "GAMEDATA".
/// </summary>
/// <remarks>The fields are the saved form, in its order; do not reorder or rename them.</remarks>
[Serializable]
public sealed class GameData
{
    /// <summary>How many pets of one level were bought; drives that level's price.</summary>
    [Serializable]
    public sealed class Bill
    {
        /// <summary>A pet level.</summary>
        public int id;

        /// <summary>How many pets of that level were bought.</summary>
        public int rate;

        // For the record reader.
        private Bill()
        {
        }

        public Bill(int id, int rate)
        {
            this.id = id;
            this.rate = rate;
        }

        public void Add() => rate++;
    }

    /// <summary>The growth base of pet prices, in single precision on purpose (1.0099999904632568).</summary>
    public const float IndexNumber = Logic.Growth;

    public const int DefaultBoardSize = 15;

    public IArray board;
    public List<Bill> bills = new();
    public int level = 1;
    public int currentExp;
    public bool autoBuy;
    public int levelIndex;
    public int hpLevel;
    public int damageLevel;
    public int incomeLevel;
    public int turretLevel;
    public SecuredDouble gem = new(0);
    public SecuredDouble coin = new(0);

    public GameData()
        : this(new IArray(DefaultBoardSize))
    {
    }

    public GameData(IArray board)
    {
        this.board = board ?? throw new ArgumentNullException(nameof(board));
    }

    // Not saved: how many cells the scene can show, set when it builds the board.
    private int usableCells = int.MaxValue;

    /// <summary>
    /// How many of the first cells the scene shows. Cells past it (a record longer than the scene's anchors)
    /// keep what they hold, but no gift box or purchase is ever put there, where nobody could see or reach it.
    /// </summary>
    public int UsableCells
    {
        get => usableCells;
        set
        {
            usableCells = value < 0 ? 0 : value;
            // Whether the board is full can change with it.
            IdleWatch.Note();
        }
    }

    private int UsableCount => board.data.Count < usableCells ? board.data.Count : usableCells;

    /// <summary>A new record sharing this board, with defaults everywhere else.</summary>
    public GameData Clone() => new(board);

    public void Initialize()
    {
    }

    // ---- queries ----

    /// <summary>The number of pet levels (the first theme's list).</summary>
    private static int PetLevels => ThemeResource.Instance.AnimalCount;

    private static int ClampLevel(int value, int n) => Math.Clamp(value, 0, Math.Max(0, n - 1));

    /// <summary>The best pet on the board: the highest level among active or disabled cells, 0 when none.</summary>
    public int ValueMax
    {
        get
        {
            int max = 0;
            var cells = board.data;
            for (int i = 0; i < cells.Count; i++)
            {
                var square = cells[i];
                if (square.CanShowModel && square.Value > max)
                    max = square.Value;
            }
            return max;
        }
    }

    /// <summary>True when no cell the scene shows is empty.</summary>
    public bool BoardFull
    {
        get
        {
            var cells = board.data;
            int n = UsableCount;
            for (int i = 0; i < n; i++)
                if (cells[i].IsEmpty)
                    return false;
            return true;
        }
    }

    /// <summary>Cells of any type whose value is the top pet level (empty cells and boxes count too).</summary>
    public int PetMaxCount
    {
        get
        {
            int top = PetLevels - 1;
            int count = 0;
            var cells = board.data;
            for (int i = 0; i < cells.Count; i++)
                if (cells[i].Value == top)
                    count++;
            return count;
        }
    }

    /// <summary>The highest pet level the shop sells, and the level of its discount offer.</summary>
    public int ValueUnlock => ClampLevel(ValueMax + PetMaxCount - 4, PetLevels);

    /// <summary>The level of the shop's free offer.</summary>
    public int ValueFree => ClampLevel(ValueMax - 7, PetLevels);

    public int ValueMainGame => Math.Max(0, PetMaxCount + ValueMax / 2 - 3);

    public int ValueBox
    {
        get
        {
            int half = ValueMax / 2;
            return Math.Max(0, Rng.Range(half - 3, half - 1));
        }
    }

    /// <summary>The experience the player level needs: 5 × level², passed through single precision.</summary>
    /// <remarks>Widened so that no level overflows it; a saved record holds at most <see cref="Logic.MaxPlayerLevel"/>.</remarks>
    public int CurrentExpMax => (int)(float)Math.Min(5L * level * level, 2_000_000_000L);

    /// <summary>True once the turret upgrade has reached the top pet level.</summary>
    public bool CharacterMax => turretLevel >= PetLevels - 1;

    public SecuredDouble CostTower => Logic.GetGemUpgradeTurret(turretLevel);

    public SecuredDouble CostIncome => Logic.GetGemUpgradeIncome(incomeLevel);

    public SecuredDouble CostHp => Logic.GetGemUpgradeHP(hpLevel);

    public SecuredDouble CostDamage => Logic.GetGemUpgradeDamage(damageLevel);

    /// <summary>The income rate of the board: the pets' bonusBase summed over active and disabled cells.</summary>
    public SecuredDouble BoardBonus
    {
        get
        {
            var theme = ThemeResource.Instance[0];
            double sum = 0;
            var cells = board.data;
            for (int i = 0; i < cells.Count; i++)
            {
                var square = cells[i];
                if (!square.CanShowModel)
                    continue;
                var expression = theme.SquareExpression(square.Value);
                if (expression is not null)
                    sum += expression.bonusBase;
            }
            return sum;
        }
    }

    /// <summary>
    /// The price after <paramref name="rate"/> purchases: R(costBase ^ e) with e = 1.01^rate in single
    /// precision, widened. The base is raised to a growing power, so dear pets rise much faster.
    /// </summary>
    public SecuredDouble GetCost(SecuredDouble costBase, int rate)
    {
        float e = (float)Math.Pow(IndexNumber, rate);
        return costBase.Pow(e).Round();
    }

    // ---- board operations ----

    /// <summary>Merges the dragged cell <paramref name="support"/> into <paramref name="main"/> when both hold the same active pet.</summary>
    public void Merge(Square main, Square support)
    {
        if (ReferenceEquals(main, support))
            return;
        // main already holds the top pet: nothing to merge into, and nothing to save.
        if (main.Value + 1 == PetLevels)
            return;
        if (support.IsActive && main.IsActive && support.Value == main.Value)
        {
            AddExp(main);
            main.Upgrade();
            support.DoEmpty();
            EventDispatcher.Instance.Dispatch(EventKey.DO_MERGE, main);
        }
        Save();
    }

    /// <summary>Moves the pet of <paramref name="support"/> into the empty cell <paramref name="main"/>.</summary>
    public void Move(Square main, Square support)
    {
        if (ReferenceEquals(main, support))
            return;
        if (support.IsActive && main.IsEmpty)
        {
            main.Set(support.Value, Square.Type.Active);
            support.DoEmpty();
        }
        EventDispatcher.Instance.Dispatch(EventKey.DO_MOVE);
        Save();
    }

    /// <summary>Swaps two active pets of different levels.</summary>
    public void Convert(Square main, Square support)
    {
        if (ReferenceEquals(main, support))
            return;
        if (main.IsActive && support.IsActive && main.Value != support.Value)
        {
            int old = main.Value;
            main.Set(support.Value, Square.Type.Active);
            support.Set(old, Square.Type.Active);
        }
        EventDispatcher.Instance.Dispatch(EventKey.DO_CONVERT);
        Save();
    }

    public void OpenBox(Square square)
    {
        if (square.IsBox)
        {
            square.SquareType = Square.Type.Active;
            EventDispatcher.Instance.Dispatch(EventKey.OPEN_GIFT, square);
        }
        Save();
    }

    /// <summary>Puts a gift box holding a pet of the turret level on a random empty cell.</summary>
    public void CreateBox()
    {
        var cells = board.data;
        int n = UsableCount;
        int empty = 0;
        for (int i = 0; i < n; i++)
            if (cells[i].IsEmpty)
                empty++;
        if (empty > 0)
        {
            // Counting then walking to the k-th empty cell is the same uniform draw as picking from a list, without one.
            int k = Rng.Range(0, empty);
            for (int i = 0; i < n; i++)
            {
                if (!cells[i].IsEmpty)
                    continue;
                if (k-- == 0)
                {
                    cells[i].Set(turretLevel, Square.Type.Box);
                    break;
                }
            }
        }
        Save();
    }

    /// <summary>Deletes an active pet.</summary>
    public void ResetSquare(Square square)
    {
        if (square.IsActive)
            square.Set(0, Square.Type.None);
        Save();
    }

    public void Active(Square square)
    {
        if (square.IsDisable)
            square.DoActive();
        Save();
    }

    /// <summary>Copies <paramref name="square"/> onto the first empty cell the scene shows; null when there is none.</summary>
    public Square? Add(Square square)
    {
        Square? target = null;
        var cells = board.data;
        int n = UsableCount;
        for (int i = 0; i < n; i++)
        {
            if (cells[i].IsEmpty)
            {
                target = cells[i];
                break;
            }
        }
        target?.Set(square.Value, square.SquareType);
        Save();
        return target;
    }

    /// <summary>Counts the purchase of <paramref name="square"/>'s level and places it; false (and no save) on a full board. Paying is the caller's job.</summary>
    public bool Buy(Square square, out Square? r)
    {
        r = null;
        if (BoardFull)
            return false;
        Bill? bill = null;
        for (int i = 0; i < bills.Count; i++)
        {
            if (bills[i].id == square.Value)
            {
                bill = bills[i];
                break;
            }
        }
        if (bill is not null)
            bill.Add();
        else
            bills.Add(new Bill(square.Value, 1));
        r = Add(square);
        IPlayerPrefs.SaveSoon();
        return true;
    }

    /// <summary>Adds one empty cell at the end of the board.</summary>
    public void ExtendBoard()
    {
        board.AddSquare(1);
        Save();
        IPlayerPrefs.SaveSoon();
    }

    /// <summary>Experience for merging <paramref name="square"/>'s pet; the caller saves.</summary>
    public void AddExp(Square square)
    {
        int max = CurrentExpMax;
        int e = square.Value + currentExp + 1;
        e = e < 0 ? 0 : e > max ? max : e;
        currentExp = e;
        if (e >= max && level < Logic.MaxPlayerLevel)
        {
            // Experience above the threshold is lost.
            level++;
            currentExp = 0;
            EventDispatcher.Instance.Dispatch(EventKey.LEVEL_CHANGED);
        }
        EventDispatcher.Instance.Dispatch(EventKey.EXP_CHANGED);
    }

    // ---- wallets ----

    /// <summary>The gem wallet; setting it announces the new amount but does not save.</summary>
    public SecuredDouble Gem
    {
        get => gem;
        set
        {
            gem = Bounded(value, gem, "gem");
            EventDispatcher.Instance.Dispatch(EventKey.OnGemChanged, value);
        }
    }

    /// <summary>The coin wallet; setting it announces the new amount but does not save.</summary>
    public SecuredDouble Coin
    {
        get => coin;
        set
        {
            coin = Bounded(value, coin, "coin");
            EventDispatcher.Instance.Dispatch(EventKey.OnCoinChanged, value);
        }
    }

    // A wallet stays a finite number: a sum past the largest double stops there, and a NaN (which
    // would make every price unaffordable for ever) leaves the wallet as it was.
    private static SecuredDouble Bounded(SecuredDouble value, SecuredDouble old, string wallet)
    {
        double v = value.Value;
        if (double.IsFinite(v))
            return value;
        if (double.IsNaN(v))
        {
            Log.Warning("GameData: a NaN " + wallet + " amount is ignored; the wallet keeps " + old.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return old;
        }
        return v > 0 ? double.MaxValue : 0;
    }

    public bool EnoughGem(SecuredDouble v) => gem >= v;

    public bool EnoughCoin(SecuredDouble v) => coin >= v;

    public void AddGem(SecuredDouble v)
    {
        Gem = gem + v;
        Save();
    }

    /// <summary>Takes the gems without a check; the wallet may go negative.</summary>
    public void SpendGem(SecuredDouble v)
    {
        Gem = gem - v;
        Save();
    }

    /// <summary>Takes the gems when there are enough (no save: the caller saves right after); otherwise saves and returns false.</summary>
    public bool SpentGem(SecuredDouble v)
    {
        // A negative or NaN price would pay the player instead.
        if (v >= 0 && gem >= v)
        {
            Gem = gem - v;
            return true;
        }
        Save();
        return false;
    }

    public void AddCoin(SecuredDouble v)
    {
        Coin = coin + v;
        Save();
    }

    /// <summary>Takes the coins without a check; the wallet may go negative.</summary>
    public void SpendCoin(SecuredDouble v)
    {
        Coin = coin - v;
        Save();
    }

    /// <summary>Takes the coins when there are enough (no save); otherwise saves and returns false.</summary>
    public bool SpentCoin(SecuredDouble v)
    {
        if (v >= 0 && coin >= v)
        {
            Coin = coin - v;
            return true;
        }
        Save();
        return false;
    }

    // ---- upgrades ----

    /// <summary>Raises the pet level of the main buy button and of gift boxes. Announces before it saves.</summary>
    public bool UpgradeTurret()
    {
        if (CharacterMax)
            return false;
        if (!SpentGem(CostTower))
            return false;
        turretLevel++;
        IdleWatch.Note();
        EventDispatcher.Instance.Dispatch(EventKey.TURRET_UPGRADE);
        Save();
        IPlayerPrefs.SaveSoon();
        return true;
    }

    public bool UpgradeIncome() => BuyUpgrade(ref incomeLevel, Logic.GetGemUpgradeIncome, EventKey.INCOME_UPGRADE);

    public bool UpgradeHp() => BuyUpgrade(ref hpLevel, Logic.GetGemUpgradeHP, EventKey.HP_UPGRADE);

    public bool UpgradeDamage() => BuyUpgrade(ref damageLevel, Logic.GetGemUpgradeDamage, EventKey.DAMAGE_UPGRADE);

    /// <summary>
    /// Raises <paramref name="level"/> for its gem price, saves, then announces <paramref name="bought"/>. The price is
    /// made only below the top level: every amount made draws a masking key, and the saved bytes follow the keys.
    /// </summary>
    private bool BuyUpgrade(ref int level, Func<int, SecuredDouble> price, EventKey bought)
    {
        if (level >= Logic.MaxUpgradeLevel)
            return false;
        if (!SpentGem(price(level)))
            return false;
        level++;
        Save();
        IPlayerPrefs.SaveSoon();
        EventDispatcher.Instance.Dispatch(bought);
        return true;
    }

    /// <summary>Writes the whole record under "GAMEDATA" (the lifecycle manager writes the store to the disk; see <see cref="IPlayerPrefs.Save"/>).</summary>
    public void Save() => Settings.GameData = this;
}
