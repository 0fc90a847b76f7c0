namespace Fledgling.Platform.UI;

/// <summary>Simple: the whole sprite stretched over the rectangle. Filled: only <see cref="Image.fillAmount"/> of it, along <see cref="Image.fillMethod"/>.</summary>
public enum ImageType { Simple, Filled }
