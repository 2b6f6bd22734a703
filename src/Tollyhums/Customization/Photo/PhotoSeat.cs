using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Customization.Photo;

/// <summary>Moving the bear-and-car object between its seats and setting the car's three sorting orders, for the photo screen.</summary>
public static class PhotoSeat
{
    /// <summary>Hangs <paramref name="car"/> under <paramref name="seat"/>, keeping its local placement, and moves it to the
    /// seat's world position.</summary>
    public static void Seat(SceneObject? car, Transform? seat)
    {
        if (car == null || seat == null) return;
        car.SetParent(seat.SceneObject, false);
        car.Transform.Position = seat.Position;
    }

    /// <summary>Sorting orders of <paramref name="renderers"/>[1], [2] and [3] (entries that do not exist are skipped).</summary>
    public static void SetOrders(Renderer[] renderers, int first, int second, int third)
    {
        int[] orders = { first, second, third };
        for (int i = 0; i < orders.Length; i++)
            if (i + 1 < renderers.Length) renderers[i + 1].SortingOrder = orders[i];
    }
}
