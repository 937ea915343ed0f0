using Platform;
using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>One persistent money balance (64-bit, under "Bank"), written through on every change.</summary>
public sealed class SimpleBank : MonoSingleton<SimpleBank>
{
    public const string PREFS_BANK = "Bank";

    [NoClone] private long m_money;

    /// <summary>The balance changed (also once at start-up); carries the new balance.</summary>
    public static event Action<long> MoneyValueChanged { add => s_moneyValueChanged.Add(value); remove => s_moneyValueChanged.Remove(value); }

    private static readonly CallbackList<Action<long>> s_moneyValueChanged = new("MoneyValueChanged");

    public long Money => m_money;

    public override void Init()
    {
        m_money = SettingsExtension.GetLong(PREFS_BANK, 0);
        SendMoneyValueChanged(m_money);
    }

    /// <summary>
    /// Adds an amount (negative amounts take money away, even below zero). The balance holds at the ends of
    /// the 64-bit range: a stored balance near the top never wraps negative nor stops a pay-out.
    /// </summary>
    public void AddMoney(long money) => Store(MathHelper.AddSaturating(m_money, money));

    public void OverrideMoney(long money) => Store(money);

    /// <summary>Pays a cost if the balance covers it.</summary>
    public bool Purchase(long cost)
    {
        if (m_money < cost) return false;
        Store(MathHelper.SubtractSaturating(m_money, cost));
        return true;
    }

    public bool CanAfford(long cost) => m_money >= cost;

    private void Store(long value)
    {
        SettingsExtension.SetLong(PREFS_BANK, value);
        m_money = value;
        SendMoneyValueChanged(value);
    }

    public static void SendMoneyValueChanged(long newValue) => s_moneyValueChanged.Raise(newValue, static (h, v) => h(v));
}
