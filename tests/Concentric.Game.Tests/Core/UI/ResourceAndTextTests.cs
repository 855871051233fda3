/*
 * Covers how the game finds its assets and its texts, against the real shipped files. The first
 * class checks the resource manager: atlas order, caching, refused names, fonts and sounds. The
 * second checks time formatting, the per-language string tables, the components that localise a
 * label, and whether the fonts hold the characters the game displays. Both boot a test scene in
 * their constructor, because the tests read singletons such as ResourceManager.Instance and
 * ConfigManager.Instance and the current scene.
 */
using Concentric.Engine.Assets;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Text;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.Config;
using Concentric.Game.Core.UI;

namespace Concentric.Game.Tests.Core.UI;

public class ResourceTests
{
    public ResourceTests() => GameTestScene.Boot();

    [Fact]
    public void PreloadedAtlases_AreSearchedInOrder_BeforeSingleImages()
    {
        var rm = ResourceManager.Instance;
        // The order is part of the contract: a sprite name present in two atlases resolves to the
        // earlier one.
        Assert.Equal(new[] { "CommonAtlas", "EffectAtlas", "UIAtlas" }, rm.Atlases.Select(a => a.Name));
        Assert.NotNull(rm.LoadSprite("color_1_0"));
        // The same instance as in the first atlas shows that the sprite came from there and not
        // from a single image file.
        Assert.Same(rm.Atlases[0].GetSprite("color_1_0"), rm.LoadSprite("color_1_0"));
        var bg = rm.LoadSprite("bg_game");
        Assert.NotNull(bg);
        Assert.Same(bg, rm.LoadSprite("bg_game")); // cached by path
    }

    [Fact]
    public void MissingAsset_LogsEachTime_AndIsNotCached()
    {
        using var log = new LogCapture();
        Assert.Null(ResourceManager.Instance.LoadSprite("no_such_sprite"));
        Assert.Null(ResourceManager.Instance.LoadSprite("no_such_sprite"));
        // Two lookups, two messages: a failed lookup is not remembered, so a later one tries
        // again.
        Assert.Equal(2, log.Messages.Count(m => m == "Image/no_such_sprite asset == null pls check the path"));
    }

    /// <summary>
    /// The rows cover a parent step at the start, an absolute path, parent steps in the middle that
    /// climb out of the folder, and a backslash.
    /// </summary>
    [Theory]
    [InlineData("../secrets")]
    [InlineData("/etc/passwd")]
    [InlineData("a/../../b")]
    [InlineData("a\\b")]
    [InlineData("")]
    public void UnsafeNames_AreRefused(string name)
    {
        // Both layers are checked: the path test on the prefixed name, and the loader, which must
        // return null for the same name.
        Assert.False(AssetFiles.IsSafe("Image/" + name));
        Assert.Null(ResourceManager.Instance.LoadSprite(name));
    }

    [Fact]
    public void FontNamesOfTheGame_StandForTheShippedFace()
    {
        foreach (var name in new[] { GlobalConst.CHINESEFONTNAME, GlobalConst.ENGLISHFONTNAME, "Redocn" })
            Assert.NotNull(ResourceManager.Instance.LoadFont(name));
    }

    [Fact]
    public void Sounds_LoadThroughTheCache()
    {
        var a = ResourceManager.Instance.LoadAudioClip<Concentric.Engine.Audio.AudioClip>("click");
        Assert.NotNull(a);
        // Identity, not equality: the second load must hand back the object made by the first.
        Assert.Same(a, ResourceManager.Instance.LoadAudioClip<Concentric.Engine.Audio.AudioClip>("click"));
    }
}

public class TextLookupTests
{
    public TextLookupTests() => GameTestScene.Boot();

    /// <summary>
    /// Minutes do not roll over into hours: 6000 s is 100 * 60, hence "100:00". 61 s is one minute
    /// and one second.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(61, "01:01")]
    [InlineData(6000, "100:00")]
    public void SecondToTimeStr_Formats(int seconds, string expected) => Assert.Equal(expected, CommonFunction.SecondToTimeStr(seconds));

    [Fact]
    public void GetConstString_ReadsTheTableOfTheLanguage()
    {
        var en = ConfigManager.Instance.ConstStringData!.GetData(14)!.Content;
        Assert.Equal(en, CommonFunction.GetConstString(14, EAppLanguage.English));
        // Default reads the same table as English.
        Assert.Equal(en, CommonFunction.GetConstString(14, EAppLanguage.Default));
        Assert.Equal(ConfigManager.Instance.ConstStringDataCN!.GetData(14)!.Content, CommonFunction.GetConstString(14, EAppLanguage.Chinese));
        Assert.Equal(ConfigManager.Instance.ConstStringDataDE!.GetData(14)!.Content, CommonFunction.GetConstString(14, EAppLanguage.DE));
        Assert.Equal("", CommonFunction.GetConstString(999_999, EAppLanguage.Chinese));
    }

    /// <summary>
    /// A null expectation stands for const string 14, because an attribute argument must be a
    /// constant and cannot hold a table lookup. Modes 0 and 7 fall back to that string, while Time
    /// gives "Time Trial" even when Chinese is asked for.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Time, "Time Trial")]
    [InlineData((GameMode)0, null)]
    [InlineData((GameMode)7, null)]
    public void GetModeNameByType(GameMode mode, string? expected) =>
        Assert.Equal(expected ?? CommonFunction.GetConstString(14, EAppLanguage.Chinese), CommonFunction.GetModeNameByType(mode, EAppLanguage.Chinese));

    [Fact]
    public void LocalizedText_ShowsTheChineseTextInItsFont_Once()
    {
        var o = new SceneObject("Label", Scene.Current!.Find("/UIRoot/TopCanvas"));
        // The object stays inactive while its components are added and configured, so that the
        // localisation runs on activation with the label and all its fields in place. The two
        // tests below rely on the same order.
        o.SetActive(false);
        var text = o.AddComponent<Text>();
        var loc = new LocalizationLanguage { key = "14", type = LocalizationComType.Text, ChineseInfo = new LocalizationInfo { fontName = "mljxx", fontSize = 40 } };
        o.AddComponent(loc);
        o.SetActive(true);
        Assert.Equal(CommonFunction.GetConstString(14, EAppLanguage.Chinese), text.Content);
        Assert.Equal("mljxx", text.Font);
        Assert.Equal(40, text.FontSize);
        text.Content = "changed";
        // A second call leaves the changed content alone, which shows that the translation is
        // applied once and does not overwrite later text.
        loc.ChangeLanguage();
        Assert.Equal("changed", text.Content);
    }

    [Fact]
    public void LocalizedText_WithAnEmptyKey_IsEmptyAndKeepsItsFont()
    {
        var o = new SceneObject("Label", Scene.Current!.Find("/UIRoot/TopCanvas"));
        o.SetActive(false);
        var text = o.AddComponent<Text>();
        text.Content = "x";
        text.Font = "keep";
        o.AddComponent(new LocalizationLanguage { key = "", type = LocalizationComType.Text });
        o.SetActive(true);
        Assert.Equal("", text.Content);
        Assert.Equal("keep", text.Font);
    }

    [Fact]
    public void SetTextFontSize_ActsOnlyWhenTheLayoutWasMadeForAnotherLanguage()
    {
        var parent = Scene.Current!.Find("/UIRoot/TopCanvas");
        // A label made for Chinese keeps its 22. One made for English takes the Chinese size, 30,
        // so the test runs with Chinese as the active language; 20 would mean that the wrong size
        // was picked.
        foreach (var (made, expected) in new[] { (EAppLanguage.Chinese, 22f), (EAppLanguage.English, 30f) })
        {
            var o = new SceneObject("Label", parent);
            o.SetActive(false);
            var text = o.AddComponent<Text>();
            text.FontSize = 22;
            o.AddComponent(new SetTextFontSize { text = text, ChineseFontSize = 30, EnglishFontSize = 20, CurrentLanguage = made });
            o.SetActive(true);
            Assert.Equal(expected, text.FontSize);
        }
    }

    [Fact]
    public void EveryCharacterOfEveryTableAndLayoutText_IsInTheFont()
    {
        // The regular and bold faces are separate files and may differ in coverage, so a character
        // must be present in both.
        var font = FontCoverage.FromFile(Path.Combine(Concentric.Engine.Platform.AppPaths.AssetRoot, "Font", "NotoSansCJKsc-Regular.otf"));
        var bold = FontCoverage.FromFile(Path.Combine(Concentric.Engine.Platform.AppPaths.AssetRoot, "Font", "NotoSansCJKsc-Bold.otf"));
        var tables = ConfigManager.Instance;
        var texts = new List<string>();
        texts.AddRange(tables.ConstStringData!.GetDataList().Select(r => r.Content));
        texts.AddRange(tables.ConstStringDataCN!.GetDataList().Select(r => r.Content));
        texts.AddRange(tables.ConstStringDataDE!.GetDataList().Select(r => r.Content));
        texts.AddRange(tables.ItemData!.GetDataList().SelectMany(r => new[] { r.NameCN, r.DescribeCN, r.NameEN, r.DescribeEN, r.NameDE, r.DescribeDE }));
        texts.AddRange(tables.AchievementData!.GetDataList().SelectMany(r => new[] { r.Desc_CN, r.Desc_EN, r.Desc_DE }));
        texts.AddRange(tables.AchieveRewardData!.GetDataList().SelectMany(r => new[] { r.Desc_CN, r.Desc_EN, r.Desc_DE }));
        // And every text the layouts carry.
        var library = new Concentric.Engine.Layouts.LayoutLibrary(Concentric.Engine.Platform.AppPaths.AssetRoot, GameLayouts.NewContext());
        foreach (var path in library.List("Prefabs/UI/").Concat(library.List("Effect/")))
        {
            var root = library.Load(path)!.Instantiate(Scene.Current!);
            // Labels that are hidden at first are included, since the game may show them later.
            texts.AddRange(root.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Content));
            root.Destroy();
        }
        // Confirms that texts were really gathered; with an empty list nothing could be missing
        // and the test would pass without checking anything.
        Assert.Contains(texts, t => t.Contains("控件"));
        // Missing characters arrive as code points; ConvertFromUtf32 also handles those beyond 16
        // bits, which a cast to char would cut off.
        var missing = texts.SelectMany(t => font.Missing(t).Concat(bold.Missing(t))).Distinct().Select(c => char.ConvertFromUtf32(c)).ToList();
        Assert.True(missing.Count == 0, "missing from the font: " + string.Join(" ", missing));
    }
}
