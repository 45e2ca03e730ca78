-- Draws the banner's badge in code, so the sample needs no image file.
local Badge = {}

local SIZE = 96

function Badge.Sprite()
  local image = Image(SIZE, SIZE)
  local centre = (SIZE - 1) / 2
  local ring = Color(0.35, 0.55, 0.95)
  local clear = Color(0, 0, 0, 0)
  for y = 0, SIZE - 1 do
    for x = 0, SIZE - 1 do
      local d = math.sqrt((x - centre) ^ 2 + (y - centre) ^ 2) / centre
      if d > 1 then
        image:SetPixel(x, y, clear)
      elseif d > 0.8 then
        image:SetPixel(x, y, ring)
      else
        image:SetPixel(x, y, Color(1, 0.8 - 0.3 * d, 0.2))
      end
    end
  end
  return Sprite.Create(Texture2D(image, "badge"))
end

return Badge
