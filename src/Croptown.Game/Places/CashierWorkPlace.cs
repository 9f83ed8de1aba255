using Croptown.Engine;

namespace Croptown.Game.Places;

/// <summary>The seat of a checkout: the checkout works while the player or a worker agent sits here.</summary>
public class CashierWorkPlace : Behaviour
{
    /// <summary>The checkout of this seat.</summary>
    public Cashier cashier = null!;
    /// <summary>Who sits at the seat.</summary>
    public GameObject? currentCashier;

    protected override void OnTriggerStay(Collider other)
    {
        if (cashier is null) return;
        var sitter = other.GameObject;
        if (sitter.CompareTag("Farmer"))
        {
            cashier.cashierIsHere = true;
            currentCashier = sitter;
        }
        else if (sitter.CompareTag("Player"))
        {
            cashier.playerIsHere = true;
            currentCashier = sitter;
            if (Core.GameManager.instance.Exists()) Core.GameManager.instance.PlayerAtWork();
        }
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other.GameObject == currentCashier) Vacate();
    }

    protected override void OnFrame()
    {
        // A sitter that is hidden or gone sends no leave.
        if (currentCashier is not null && !currentCashier.ActiveInHierarchy) Vacate();
    }

    private void Vacate()
    {
        currentCashier = null;
        if (cashier is null) return;
        cashier.cashierIsHere = false;
        cashier.playerIsHere = false;
    }
}
