/*
 * Checks that a label defers formatting numbers until its text is read, by handing it formatters
 * that count their own calls and comparing that count after sets and reads.
 */
using Ringfall.Engine.UI;

namespace Ringfall.Engine.Tests.UI;

public class LabelTextTests
{
    /// <summary>
    /// Starts at zero in each test, since xUnit builds a new instance of the class per test.
    /// </summary>
    private int _made;

    private string Fraction(int a, int b)
    {
        _made++;
        return $"{a}/{b}";
    }

    [Fact]
    public void Numbers_are_written_out_only_when_read_and_once_per_change()
    {
        var label = new Label();
        // Ten sets, 400 down to 310, with no read between them.
        for (var hp = 400; hp > 300; hp -= 10)
        {
            label.SetText(hp, 410, Fraction);
        }
        Assert.Equal(0, _made);

        Assert.Equal("310/410", label.Text);
        Assert.Equal("310/410", label.Text);
        Assert.Equal(1, _made);

        label.SetText(305, 410, Fraction);
        Assert.Equal("305/410", label.Text);
        Assert.Equal(2, _made);
    }

    private string Number(int value)
    {
        _made++;
        return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void The_last_of_a_text_and_numbers_set_is_the_one_shown()
    {
        var label = new Label();
        label.SetText(5, 10, Fraction);
        label.Text = "Victory";
        Assert.Equal("Victory", label.Text);
        Assert.Equal(0, _made);

        label.SetText(7, 10, Fraction);
        label.SetText(25, Number);
        Assert.Equal("25", label.Text);
        // Repeats numbers that 25 replaced unread, so only "25" and this "7/10" are formatted: two
        // calls.
        label.SetText(7, 10, Fraction);
        Assert.Equal("7/10", label.Text);
        Assert.Equal(2, _made);
    }
}
