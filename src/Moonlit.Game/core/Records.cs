using System.Numerics;

namespace Moonlit.Game;

/// <summary>Where the panel wall's three move buttons lead; 0 hides a button.</summary>
public sealed class MoveButtonInfo
{
    public int leftNo, rightNo, backNo;
    public bool onEventBack;
    public int eventNo, eventBackNo;
    public bool onBeforeBack;

    public MoveButtonInfo(int leftNo, int rightNo, int backNo, bool onEventBack, int eventNo, int eventBackNo, bool onBeforeBack)
    {
        this.leftNo = leftNo; this.rightNo = rightNo; this.backNo = backNo;
        this.onEventBack = onEventBack; this.eventNo = eventNo; this.eventBackNo = eventBackNo;
        this.onBeforeBack = onBeforeBack;
    }
}

/// <summary>Camera placement of one screen: local position, Euler degrees, field of view (and the tall-screen one).</summary>
public sealed class ScreenCameraInfo
{
    public Vector3 cameraPos;
    public Vector3 cameraRotate;
    public float cameraFOV;
    public float camera919FOV;

    public ScreenCameraInfo() { }

    public ScreenCameraInfo(Vector3 pos, Vector3 rotate, float fov, float fov919)
    {
        cameraPos = pos; cameraRotate = rotate; cameraFOV = fov; camera919FOV = fov919;
    }
}

/// <summary>The item to show on the zoom board and why it opened (<see cref="Const.ZoomItemType"/>).</summary>
public sealed class ZoomItemInfo
{
    public int itemNo;
    public int zoomType;

    public ZoomItemInfo(int itemNo, int zoomType) { this.itemNo = itemNo; this.zoomType = zoomType; }
}

/// <summary>An item turning into another.</summary>
public sealed class ChangeItemInfo
{
    public int beforeItemNo;
    public int afterItemNo;

    public ChangeItemInfo(int beforeItemNo, int afterItemNo) { this.beforeItemNo = beforeItemNo; this.afterItemNo = afterItemNo; }
}

/// <summary>An item model placed in the zoom slot for a hint picture.</summary>
public sealed class DispHintItemInfo
{
    public int itemNo;
    public Vector3 itemPos;
    public Vector3 itemRotate;
    public Vector3 itemScale = Vector3.One;
    public bool setRotate;

    public DispHintItemInfo() { }

    public DispHintItemInfo(int itemNo, Vector3 itemPos, Vector3 itemRotate, Vector3 itemScale, bool setRotate = false)
    {
        this.itemNo = itemNo; this.itemPos = itemPos; this.itemRotate = itemRotate; this.itemScale = itemScale;
        this.setRotate = setRotate;
    }
}

/// <summary>Reserved drink order; nothing in the game makes or reads one.</summary>
public sealed class DrinkInfo
{
    public int drinkType1, drinkType2, drinkTopping;

    public DrinkInfo(int drinkType1, int drinkType2, int drinkTopping)
    {
        this.drinkType1 = drinkType1; this.drinkType2 = drinkType2; this.drinkTopping = drinkTopping;
    }
}
