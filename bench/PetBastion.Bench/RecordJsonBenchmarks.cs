using System;
using BenchmarkDotNet.Attributes;
using PetBastion.Game.Data;
using PetBastion.Kitbase;

namespace PetBastion.Bench;

/// <summary>
/// What writing the saved game's record costs each kill's coins: a late-game record (level 28, an
/// 18-cell board, big wallets) written against the stored text. <see cref="Changed"/>: the stored text
/// differs in the coin wallet, so a new text is made; <see cref="Unchanged"/>: the stored text is the
/// record's own, so it is handed back.
/// </summary>
[MemoryDiagnoser]
public class RecordJsonBenchmarks
{
    public const string LateRecord =
        "{\"board\":{\"data\":[{\"_value\":9,\"_squareType\":1},{\"_value\":7,\"_squareType\":1},{\"_value\":4,\"_squareType\":1},"
        + "{\"_value\":2,\"_squareType\":1},{\"_value\":1,\"_squareType\":1},{\"_value\":0,\"_squareType\":0},{\"_value\":2,\"_squareType\":0},"
        + "{\"_value\":0,\"_squareType\":0},{\"_value\":0,\"_squareType\":0},{\"_value\":0,\"_squareType\":0},{\"_value\":0,\"_squareType\":0},"
        + "{\"_value\":0,\"_squareType\":0},{\"_value\":0,\"_squareType\":0},{\"_value\":0,\"_squareType\":0},{\"_value\":0,\"_squareType\":0},"
        + "{\"_value\":0,\"_squareType\":0},{\"_value\":0,\"_squareType\":0},{\"_value\":0,\"_squareType\":0}]},\"bills\":[{\"id\":0,\"rate\":220}],"
        + "\"level\":9,\"currentExp\":266,\"autoBuy\":false,\"levelIndex\":28,\"hpLevel\":21,\"damageLevel\":33,\"incomeLevel\":20,\"turretLevel\":0,"
        + "\"gem\":{\"key\":-3303415292172048818,\"masked\":-8.960298676534207E-222},\"coin\":{\"key\":1761285924852733254,\"masked\":1.9922569397891392E+134}}";

    private GameData record = null!;
    private string own = "";
    private string before = "";

    [GlobalSetup]
    public void Setup()
    {
        record = RecordJson.FromJson<GameData>(LateRecord);
        // The text before the last kill: the same record with fewer coins.
        var earlier = RecordJson.FromJson<GameData>(LateRecord);
        earlier.coin = new SecuredDouble(record.coin.Value - 1234);
        before = RecordJson.ToJson(earlier);
        own = RecordJson.ToJson(record);
        // Past the first writes, which read through reflection.
        for (int i = 0; i < 16; i++)
            RecordJson.ToJson(record, own);
        if (own != LateRecord || RecordJson.ToJson(record, before) == before)
            throw new InvalidOperationException("the late record does not write back as it was read");
    }

    [Benchmark(Description = "late record, one field changed (new text)")]
    public string Changed() => RecordJson.ToJson(record, before);

    [Benchmark(Description = "late record, unchanged (stored text reused)")]
    public string Unchanged() => RecordJson.ToJson(record, own);
}
