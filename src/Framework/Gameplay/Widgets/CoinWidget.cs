using Platform;

namespace ZQGameplay;

/// <summary>The bank balance with thousands separators, counting to each new balance in quarter steps.</summary>
public sealed class CoinWidget : CountingWidget
{
    public Text? m_currentMoney;
    public string m_currencySuffix = string.Empty;
    public string m_currencyPrefix = string.Empty;

    [Platform.NoClone] private Action<long>? m_handler;

    protected override void OnCreate()
    {
        m_handler = HandleMoneyEarned;
        SimpleBank.MoneyValueChanged += m_handler;
        SetMoneyText();
        StartCounting();
    }

    protected override void OnDestroy()
    {
        if (m_handler != null) SimpleBank.MoneyValueChanged -= m_handler;
        base.OnDestroy();
    }

    /// <summary>Shows the bank's balance at once.</summary>
    public void SetMoneyText() => SetValue(SimpleBank.Instance.OrNull()?.Money ?? 0, false);

    public void HandleMoneyEarned(long newAmmount) => SetValue(newAmmount, true);

    // The coin count always divides by 4 (its interpolation speed is not read).
    protected override long Step(long shown, long target)
    {
        // Held at the range's ends: a wrapped gap would count the wrong way.
        long gap = MathHelper.SubtractSaturating(target, shown);
        return shown + (gap >= -3 && gap <= 3 ? Math.Sign(gap) : gap / 4);
    }

    protected override void WriteText() => WidgetText.Number(m_currentMoney, m_followValue, m_currencyPrefix, m_currencySuffix, true);
}
