using System.Globalization;
using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Game.Palette;

/// <summary>What an image control of the viewer shows.</summary>
public sealed class ViewerImage
{
    public ViewerSprite? Sprite { get; set; }
}

/// <summary>A text input of the viewer: its text and how many characters it takes.</summary>
public sealed class ViewerTextInput
{
    public string Text { get; set; } = "";
    public int CharacterLimit { get; set; }
}

/// <summary>A text label of the viewer.</summary>
public sealed class ViewerText
{
    public string Text { get; set; } = "";
}

/// <summary>A whole picture drawn around its centre.</summary>
public sealed record ViewerSprite(RgbaImage Texture, Vector2 Pivot);

/// <summary>
/// Steps through a list of pictures, shows each before and after reduction, and can crop the
/// result to its opaque area or centre it. Results are shown and kept in <see cref="toSave"/>;
/// nothing is written to disk.
/// </summary>
public class ColorReducerViewer : MonoBehaviour
{
    public const string NoMoreImages = "Finished, no more images";
    public const string TooManyColors = "Can't do more colors or the same amount of colors, please choose a lower number than: ";
    public const string TooFewColors = "You need more colors than that";

    public ViewerImage beforeIMG = new();
    public ViewerImage afterIMG = new();
    public ViewerTextInput inputColors = new();
    public ViewerText textColors = new();
    public List<RgbaImage> textures = [];
    public int loaded;
    public int totalTextureColors;
    public RgbaImage? toSave;

    /// <summary>The random source of the seeding; give it a seed to repeat a result.</summary>
    public Random random = new();

    /// <summary>The picture being worked on, if <see cref="loaded"/> names one.</summary>
    public RgbaImage? Current => loaded >= 0 && loaded < textures.Count ? textures[loaded] : null;

    public void LoadBeforeImage(int value)
    {
        toSave = null;
        afterIMG.Sprite = null;
        loaded = value;
        if (value >= textures.Count)
        {
            DLog.LogError(NoMoreImages);
            return;
        }
        if (value < 0)
        {
            DLog.LogError($"There is no picture {value}.");
            return;
        }

        var picture = textures[value];
        beforeIMG.Sprite = TextureToSprite(picture);
        totalTextureColors = PaletteReduction.CountColors(picture);
        string count = totalTextureColors.ToString(CultureInfo.InvariantCulture);
        inputColors.Text = count;
        textColors.Text = count;
        inputColors.CharacterLimit = count.Length;
        DLog.LogError("::" + picture.Name);
    }

    /// <summary>Reduces the current picture to the number in <see cref="inputColors"/>; true when a result was made.</summary>
    public bool Minimize(bool canRunSameColors = false)
    {
        var picture = Current;
        if (picture is null)
        {
            DLog.LogError("There is no picture to reduce.");
            return false;
        }
        if (!int.TryParse(inputColors.Text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int k))
        {
            DLog.LogError($"\"{inputColors.Text}\" is not a number of colours.");
            return false;
        }
        if (!canRunSameColors)
        {
            if (k >= totalTextureColors)
            {
                DLog.LogError(TooManyColors + totalTextureColors);
                return false;
            }
            if (k <= 1)
            {
                DLog.LogError(TooFewColors);
                return false;
            }
        }

        var result = PaletteReduction.Reduce(picture, k, random);
        if (result is null) return false;
        toSave = result.Image;
        afterIMG.Sprite = TextureToSprite(toSave);
        return true;
    }

    public void CropOnly()
    {
        if (!Minimize(true) || toSave is null) return;
        toSave = CropTexture(toSave);
        afterIMG.Sprite = TextureToSprite(toSave);
    }

    public void CenterOnly()
    {
        if (!Minimize(true) || toSave is null) return;
        var cropped = CropTexture(toSave);
        toSave = CenterTexture(cropped, new Vector2(toSave.Width, toSave.Height));
        afterIMG.Sprite = TextureToSprite(toSave);
    }

    public void CenterAndCrop()
    {
        if (!Minimize(true) || toSave is null) return;
        toSave = CropTexture(toSave);
        toSave = CenterTexture(toSave, new Vector2(toSave.Width, toSave.Height));
        afterIMG.Sprite = TextureToSprite(toSave);
    }

    public void KeepOriginal()
    {
    }

    public void SaveNew()
    {
        loaded++;
        LoadBeforeImage(loaded);
    }

    /// <summary>The smallest rectangle holding every pixel with alpha above 0; the picture itself when there is none.</summary>
    public static RgbaImage CropTexture(RgbaImage original)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = 0; y < original.Height; y++)
        {
            for (int x = 0; x < original.Width; x++)
            {
                if (original.Pixels[original.Offset(x, y) + 3] == 0) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        }
        if (maxX < 0) return original;

        var cropped = new RgbaImage(maxX - minX + 1, maxY - minY + 1, original.Name);
        for (int y = 0; y < cropped.Height; y++)
            Array.Copy(original.Pixels, original.Offset(minX, minY + y), cropped.Pixels, cropped.Offset(0, y), cropped.Width * 4);
        return cropped;
    }

    /// <summary>
    /// A transparent canvas of <paramref name="targetSize"/> (truncated) with <paramref name="cropped"/>
    /// in its middle, the offsets rounded towards zero; pixels falling outside the canvas are dropped.
    /// </summary>
    public static RgbaImage CenterTexture(RgbaImage cropped, Vector2 targetSize)
    {
        int width = Math.Max(0, (int)targetSize.X), height = Math.Max(0, (int)targetSize.Y);
        var canvas = new RgbaImage(width, height, cropped.Name);
        int offsetX = (width - cropped.Width) / 2, offsetY = (height - cropped.Height) / 2;
        for (int i = 0; i < cropped.Height; i++)
        {
            int y = offsetY + i;
            if (y < 0 || y >= height) continue;
            for (int j = 0; j < cropped.Width; j++)
            {
                int x = offsetX + j;
                if (x < 0 || x >= width) continue;
                canvas.SetPixel(x, y, cropped.GetPixel(j, i));
            }
        }
        return canvas;
    }

    public static ViewerSprite TextureToSprite(RgbaImage texture)
    {
        texture.PointFiltering = true;
        return new ViewerSprite(texture, new Vector2(0.5f, 0.5f));
    }
}
