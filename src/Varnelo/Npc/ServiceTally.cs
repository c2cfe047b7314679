namespace Varnelo;

/// <summary>
/// What the visitors and the produce did during this run, for the headless summary: aristocrats
/// seated, table orders served, display sales and scene items lent.
/// </summary>
public static class ServiceTally
{
    public static int Seated { get; private set; }
    public static int Served { get; private set; }
    public static int DisplaySales { get; private set; }
    public static int Loans { get; private set; }

    private static bool _installed;

    public static void Install()
    {
        if (!_installed)
        {
            _installed = true;
            World.OnReset(() => { _installed = false; Seated = Served = DisplaySales = Loans = 0; }, permanent: false);
        }
        Varnelo.Engine.App.Summary.Add("seated", () => Seated);
        Varnelo.Engine.App.Summary.Add("served", () => Served);
        Varnelo.Engine.App.Summary.Add("displaySales", () => DisplaySales);
        Varnelo.Engine.App.Summary.Add("loans", () => Loans);
    }

    public static void CountSeated() => Seated++;
    public static void CountServed() => Served++;
    public static void CountDisplaySale() => DisplaySales++;
    public static void CountLoan() => Loans++;
}
