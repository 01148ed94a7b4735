/*
 * Checks the player's wallet: which spends are accepted, what they do to balances and used power,
 * and when the user file is written. Each test gets its own host on the shipped content and starts
 * from the same balances, among them 600 money and 50 gems. The tests act through the wallet
 * system, read results there or on the user model, and look at the file's length to tell whether a
 * write took place.
 */
using Engine.Resources;
using Foundation.Persistence;
using Game.Core;
using Game.Core.Models;
using Game.Core.Systems;
using TestSupport;

namespace Game.Tests.Core;

public sealed class WalletTests : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so the game is up when the system
    /// and the model are fetched.
    /// </summary>
    private readonly TestHost host = new(GameModule.WithDependencies, TestContent.Shipped);
    private readonly UserDataSystem wallet;
    private readonly UserModel user;

    public WalletTests()
    {
        wallet = Quorravendel.Interface.GetSystem<UserDataSystem>();
        user = Quorravendel.Interface.GetModel<UserModel>()!;
    }

    /// <summary>
    /// Ends this test's host, so that the next test can start its own.
    /// </summary>
    public void Dispose() => host.Dispose();

    // Reading a missing save leaves an empty file behind; only content counts as written.
    private static bool UserFileWritten => new FileInfo(ArchiveManager.RootPath + "s_user.dat") is { Exists: true, Length: > 0 };

    [Fact]
    public void Spending_the_whole_balance_succeeds_and_writes_the_file()
    {
        // 600 is the whole starting balance, so this is the largest spend that can succeed.
        Assert.True(wallet.TryUseCurrency(CurrencyType.Money, 600));
        Assert.Equal(0, wallet.GetCurCurrency(CurrencyType.Money));
        Assert.True(UserFileWritten);
    }

    /// <summary>
    /// Three grounds for refusal: one more than the balance, a negative amount, and a currency that
    /// cannot be spent. Each logs one error.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Money, 601)]
    [InlineData(CurrencyType.Gem, -5)]
    [InlineData(CurrencyType.Exp, 1)]
    public void Refused_spends_change_nothing(CurrencyType type, long amount)
    {
        Assert.False(wallet.TryUseCurrency(type, amount));
        Assert.Equal((600, 50), (wallet.GetCurCurrency(CurrencyType.Money), wallet.GetCurCurrency(CurrencyType.Gem)));
        Assert.False(UserFileWritten);
        Assert.Single(host.Errors);
    }

    [Fact]
    public void Spending_nothing_succeeds_without_a_write_even_for_exp()
    {
        // An amount of 0 succeeds even for Exp, where spending 1 is refused.
        Assert.True(wallet.TryUseCurrency(CurrencyType.Exp, 0));
        Assert.False(UserFileWritten);
    }

    [Fact]
    public void Power_spends_count_as_used_and_additions_do_not()
    {
        wallet.TryUseCurrency(CurrencyType.Power, 15);
        wallet.AddCurrency(CurrencyType.Power, 30);
        // The start is 40: 40 - 15 + 30 = 55. Used power stays at the 15 spent.
        Assert.Equal(55, wallet.GetCurCurrency(CurrencyType.Power));
        Assert.Equal(15, user.UsedPower.Value);
    }

    [Fact]
    public void Money_additions_are_heard_at_once_but_written_only_with_the_next_write()
    {
        var heard = new List<long>();
        user.Money.Register(heard.Add);
        Assert.Equal(700, wallet.AddCurrency(CurrencyType.Money, 100));
        Assert.Equal([700L], heard);
        Assert.False(UserFileWritten);
        // Adding gems writes the file, unlike adding money, and so the earlier 100 money is saved
        // along with it.
        wallet.AddCurrency(CurrencyType.Gem, 5);
        Assert.True(UserFileWritten);
        // Exp cannot be added through the wallet either; the call answers 0.
        Assert.Equal(0, wallet.AddCurrency(CurrencyType.Exp, 9));
    }

    [Fact]
    public void An_empty_stored_avatar_still_asks_for_a_choice()
    {
        // An empty string counts as no choice, the same as an avatar that was not set.
        user.PlayerRoleID = "";
        Assert.True(wallet.IsNeedSelectPlayer());
        user.PlayerRoleID = "1001";
        Assert.False(wallet.IsNeedSelectPlayer());
    }
}
