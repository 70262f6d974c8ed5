using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game.ClassicMenu;

// The editor data of the classic menu: what its scene fills in.
public sealed partial class MainMenu
{
    /// <summary>Labels, sliders, drop-downs, images and objects of the menu.</summary>
    public sealed class MenuGUI
    {
        public Text? GameScore;
        public Text? GameScoreGarage;
        public Text? VehicleName;
        public Text? VehiclePrice;
        public Slider? VehicleSpeed;
        public Slider? VehicleBraking;
        public Slider? VehicleNitro;
        public Slider? Volume;
        public Dropdown? quality;
        public Dropdown? cameraType;
        public Dropdown? controll;
        public Dropdown? layout;
        public Image? loadingBar;
        public Image? vibrationBTN;
        public Image? SoundFX;
        public Sprite? BtnOn;
        public Sprite? BtnOff;
        public GameObject? loading;
        public GameObject? UpgradeVehicle;
        public GameObject? buyNewVehicle;
    }

    /// <summary>The panel objects.</summary>
    public sealed class MenuPanels
    {
        public GameObject? MainMenu;
        public GameObject? SelectVehicle;
        public GameObject? ModePanel;
        public GameObject? ModeCity_1;
        public GameObject? ModeCity_2;
        public GameObject? ModeCity_3;
        public GameObject? EnoughMoney;
        public GameObject? Settings;
        public GameObject? Upgrade;
        public GameObject? Gift;
    }

    /// <summary>One vehicle of the showroom.</summary>
    public sealed class VehicleSetting
    {
        public string name = "Vehicle 1";
        public int price = 20000;
        public GameObject? vehicle;
        public VehiclePower vehiclePower = new();
        public VehicleColorMaterial VehicleCustomization = new();
        public bool Bought = false;
    }

    /// <summary>The stats shown on the sliders.</summary>
    public sealed class VehiclePower
    {
        public float SeatCapacity = 15;
        public float Comfort = 1000;
        public float FuelConsumption = 10;
    }

    /// <summary>Recolouring data: the colour choices, and for each renderer the material slot it takes.</summary>
    public sealed class VehicleColorMaterial
    {
        public Material[] material = [];
        public int[] MeshIndex = [];
        public MeshRenderer[] mesh = [];
    }

    /// <summary>One level button of a mode.</summary>
    public sealed class LevelSetting
    {
        public bool locked = true;
        public Mode mode;
        public Button? panel;
        public Image? lockImage;
        public StarClass stars = new();
    }

    /// <summary>The three star images of a level button; a lit star is white.</summary>
    public sealed class StarClass
    {
        public Image? Star1;
        public Image? Star2;
        public Image? Star3;
    }

    public enum Panels
    {
        MainMenu = 0,
        SelectVehicle = 1,
        SelectMode = 2,
        ModeCity_1 = 3,
        ModeCity_2 = 4,
        ModeCity_3 = 5,
        Settings = 6,
        UpGrade = 7,
        Gift = 8,
    }

    /// <summary>The map modes; a level's star key uses the value's name as written here.</summary>
    public enum Mode
    {
        VuzudUdad = 0,
        DerodaVaro = 1,
        Offroad = 2,
    }
}
