-- Standard input read as lines and numbers.
local total = 0
for line in io.lines() do
  local n = tonumber(line)
  if n then total = total + n else print("text", line) end
end
print("total", total)
